namespace Engine;

/// <summary>How a 3D source's loudness falls with distance between its minimum and maximum distance.</summary>
public enum AudioRolloffMode
{
    Logarithmic,
    Linear,
    Custom,
}

/// <summary>The curves a source can be given in place of its built-in ones.</summary>
public enum AudioSourceCurveType
{
    CustomRolloff,
    SpatialBlend,
    ReverbZoneMix,
    Spread,
}

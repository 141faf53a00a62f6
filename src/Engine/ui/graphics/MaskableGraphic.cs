namespace Engine;

/// <summary>A graphic that masks on its object and above it can clip.</summary>
public abstract class MaskableGraphic : Graphic
{
    /// <summary>Whether masks and rectangular masks above this graphic clip it.</summary>
    [Copied] public bool maskable = true;
}

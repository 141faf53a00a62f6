namespace Platform;

/// <summary>How a sound in the scene is heard: whether it loops, the distances its fall-off runs between, and its volume.</summary>
public readonly record struct Sound3dSettings(bool loop, float minDistance, float maxDistance, float volume = 1f);

/*
 * Declares a small record family for static serialization: `TrackBase` holds a list of `Keyframe`
 * and carries the names and version, and `ColorTrack` derives from it without an attribute of its
 * own.
 */
using System.Collections.Generic;
using Platform;

namespace Golden;

[UseStaticSerialization(allowDiffSerialization: true)]
public class Keyframe
{
    public float time;
    public float value;
}

[UseStaticSerialization(serializationName: "Track", previousSerializationNames: new[] { "OldTrack" }, version: 2, allowDiffSerialization: true)]
public class TrackBase
{
    public List<Keyframe> keys = null!;
    [StaticSerializationField(nullable: true)]
    public string? label;
}

public class ColorTrack : TrackBase
{
    public Engine.Color tint;
    public float? start;
}

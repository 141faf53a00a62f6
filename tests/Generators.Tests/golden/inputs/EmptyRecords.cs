using Platform;

namespace Golden;

// A record with no fields writes nothing, so a holder may write a null one: the full form writes nothing either
// way and a diff between null and an empty record sends nothing. A record whose fields all come from its base is
// not empty and still must hold a value.
[UseStaticSerialization(allowDiffSerialization: true)]
public class Blank
{
}

[UseStaticSerialization(allowDiffSerialization: true)]
public class BlankChild : Blank
{
}

[UseStaticSerialization(allowDiffSerialization: true)]
public class Tagged
{
    public int tag;
}

[UseStaticSerialization(allowDiffSerialization: true)]
public class TaggedChild : Tagged
{
}

[UseStaticSerialization(allowDiffSerialization: true)]
public class Holder
{
    public Blank blank = new();
    public BlankChild blankChild = new();
    public TaggedChild taggedChild = new();
}

using NLua;
using Platform;

namespace Skyrend;

/// <summary>A rule on a set of tags: none of the excluded, at least one of the "any" tags, and every one of the "all" tags.</summary>
public sealed class TagFilter
{
    public readonly HashSet<string> excludeTags;
    public readonly HashSet<string> anyTags;
    public readonly HashSet<string> allTags;

    /// <summary>The filter that matches every set.</summary>
    public TagFilter()
        : this(null)
    {
    }

    public TagFilter(LuaTable? lua)
    {
        excludeTags = tags(lua, "excludeTags");
        anyTags = tags(lua, "anyTags");
        allTags = tags(lua, "allTags");
    }

    static HashSet<string> tags(LuaTable? lua, string key) =>
        new(lua?.getTableOrNull(key)?.luaArrayMap(LuaExtensions.toText) ?? [], StringComparer.Ordinal);

    public bool matches(IReadOnlySet<string> tags)
    {
        if (excludeTags.Overlaps(tags))
        {
            return false;
        }

        if (anyTags.Count > 0 && !anyTags.Overlaps(tags))
        {
            return false;
        }

        return allTags.IsSubsetOf(tags);
    }
}

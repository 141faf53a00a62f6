/*
 * Checks that SettingsCopier duplicates an object's fields, including a private one declared on a
 * base class, and gives the copy its own arrays and lists. The two copying tests fill a source,
 * copy it, then change the source's collections in place, so a shared reference would show up in
 * the result. The last test checks that objects of different classes are refused.
 */
namespace Platform.Tests;

public class CopiedSettingsBase
{
    /// <summary>
    /// Private and declared on the base class, so a copier that looked at public fields or at the
    /// derived class alone would leave it at 7.
    /// </summary>
    int hidden = 7;

    public int hiddenValue => hidden;

    public void setHidden(int value) => hidden = value;
}

public sealed class CopiedSettings : CopiedSettingsBase
{
    public float speed = 1.5f;
    public string? name = "jet";
    public int[] counts = [1, 2, 3];
    public List<string> labels = ["a", "b"];
    public int[]? missing;
}

public sealed class SettingsCopierTests
{
    [Fact]
    public void ACopyHasEveryValueAndItsOwnArraysAndLists()
    {
        var source = new CopiedSettings { speed = 4f, name = "bomber" };
        source.setHidden(11);

        var copy = SettingsCopier.copy(source);
        source.counts[0] = 100;
        source.labels.Add("c");

        Assert.NotSame(source, copy);
        Assert.Equal((4f, "bomber", 11, (int[]?)null), (copy.speed, copy.name, copy.hiddenValue, copy.missing));
        Assert.Equal([1, 2, 3], copy.counts);
        Assert.Equal(["a", "b"], copy.labels);
    }

    [Fact]
    public void CopyingIntoKeepsTheTargetObjectAndSharesNoCollection()
    {
        var source = new CopiedSettings { speed = 9f, name = null, counts = [5] };
        source.setHidden(3);
        var target = new CopiedSettings();
        var labelsBefore = target.labels;

        SettingsCopier.copyInto(source, target);
        source.counts[0] = -1;
        source.labels.Clear();

        Assert.Equal((9f, (string?)null, 3), (target.speed, target.name, target.hiddenValue));
        Assert.Equal([5], target.counts);
        Assert.Equal(["a", "b"], target.labels);
        Assert.NotSame(labelsBefore, target.labels);
    }

    [Fact]
    public void CopyingIntoAnObjectOfAnotherClassFails()
    {
        // The type argument object lets two different classes compile here, so the mismatch can be
        // noticed only from the runtime classes.
        var error = Assert.Throws<ArgumentException>(() => SettingsCopier.copyInto<object>(new CopiedSettings(), new CopiedSettingsBase()));

        Assert.StartsWith("Cannot copy a Platform.Tests.CopiedSettings into a Platform.Tests.CopiedSettingsBase", error.Message, StringComparison.Ordinal);
    }
}

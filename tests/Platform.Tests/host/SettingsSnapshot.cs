namespace Platform.Tests;

/// <summary>The values of some settings objects (a world's parts), put back into the same objects on dispose, so that
/// code holding one of them sees the values restored.</summary>
public sealed class SettingsSnapshot : IDisposable
{
    readonly (object target, object saved)[] values;

    public SettingsSnapshot(params object[] targets)
    {
        values = targets.Select(target => (target, SettingsCopier.copy(target))).ToArray();
    }

    public void Dispose()
    {
        foreach (var (target, saved) in values)
        {
            SettingsCopier.copyInto(saved, target);
        }
    }
}

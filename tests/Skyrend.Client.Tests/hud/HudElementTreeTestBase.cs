using Platform;

namespace Skyrend.Tests;

/// <summary>The shipped Lua app with a parentless element tree for HUD elements tested on their own; the tree goes after each test.</summary>
public abstract class HudElementTreeTestBase : SkyrendLuaTestBase
{
    protected readonly Element root = new(null, name: "hud-elements");

    protected HudElementTreeTestBase() => launchShippedApp();

    public override void Dispose()
    {
        root.destroy();
        base.Dispose();
    }
}

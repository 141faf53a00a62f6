using System.Numerics;

namespace App.Tests;

/// <summary>
/// The shipped local match played through the window as a player plays it: real key and mouse events sent to the
/// game's window on a virtual screen of the test's own, and what they did read from the in-process server's view of
/// the player's aircraft (the player trace). Nothing here writes a field of the game. Each of the two matches below
/// takes a minute or more of software drawing, so they run side by side.
/// </summary>
public abstract class PlayerInputEndToEndTests
{
    protected static readonly TimeSpan loadTimeout = TimeSpan.FromSeconds(150);
    protected static readonly TimeSpan actionTimeout = TimeSpan.FromSeconds(60);

    /// <summary>How far the nose moved toward a direction: the cosine's complement, so 0.17 is about 10 degrees.</summary>
    protected static float turnedToward(Vector3 forwardNow, Vector3 direction) => Vector3.Dot(Vector3.Normalize(forwardNow), Vector3.Normalize(direction));

    protected static TraceFrame waitUntilFlying(LiveGame game, XInputDevice input)
    {
        input.focusWindow(LiveGame.windowName);
        var flying = game.waitFor("the player flying with the input and a locked pointer", loadTimeout,
            frame => frame.flag("roundStarted") && frame.alive && frame.flag("inputLayer") && frame.flag("pointerLocked"));
        return flying;
    }

    /// <summary>Holds the key until the server's clock has moved on by the seconds; the frame before and a moment after.</summary>
    protected static (TraceFrame before, TraceFrame after) holdAndWatch(LiveGame game, XInputDevice input, string key, float simulatedSeconds)
    {
        var before = game.latest!;
        float until = before.number("time") + simulatedSeconds;
        input.keyDown(key);
        try
        {
            game.waitFor($"{simulatedSeconds} s of the match with {key} held", actionTimeout, frame => frame.number("time") >= until);
        }
        finally
        {
            input.keyUp(key);
        }

        game.waitFrames(2);
        return (before, game.latest!);
    }

    /// <summary>Holds the key (or a mouse button, as "button1") until the trace shows what it should do.</summary>
    protected static void holdUntil(LiveGame game, XInputDevice input, string key, string what, Func<TraceFrame, bool> done, TimeSpan? timeout = null)
    {
        Action up = key.StartsWith("button", StringComparison.Ordinal) ? () => input.buttonUp(key[^1] - '0') : () => input.keyUp(key);
        if (key.StartsWith("button", StringComparison.Ordinal)) input.buttonDown(key[^1] - '0');
        else input.keyDown(key);
        try
        {
            game.waitFor(what, timeout ?? actionTimeout, done);
        }
        finally
        {
            up();
        }
    }

    /// <summary>Degrees the aim turns for a pixel of mouse movement with the shipped settings (about a tenth).</summary>
    const float degreesPerPixel = 0.1f;

    /// <summary>
    /// Keeps the aim on the nearest enemy with the mouse, as a player does, until the condition holds: each frame the
    /// mouse moves by half of what separates the aim from the enemy, seen in the aircraft's own axes.
    /// </summary>
    protected static void aimAtTheEnemyUntil(LiveGame game, XInputDevice input, string what, TimeSpan timeout, Func<TraceFrame, bool> done)
    {
        var stopwatch = System.Diagnostics.Stopwatch.StartNew();
        while (stopwatch.Elapsed < timeout)
        {
            var frame = game.nextFrame();
            if (done(frame)) return;
            if (!frame.alive || !frame.has("aim") || !frame.has("enemy")) continue;
            Vector3 miss = frame.vector("enemy") - frame.vector("aim");
            float right = Vector3.Dot(miss, frame.right) * 180f / MathF.PI, up = Vector3.Dot(miss, frame.up) * 180f / MathF.PI;
            int dx = (int)Math.Clamp(MathF.Round(0.5f * right / degreesPerPixel), -80f, 80f);
            int dy = (int)Math.Clamp(MathF.Round(-0.5f * up / degreesPerPixel), -80f, 80f);
            if (dx != 0 || dy != 0) input.moveBy(dx, dy, 1, TimeSpan.Zero);
        }

        Assert.Fail($"no frame showed {what} within {timeout.TotalSeconds} s while aiming. Last frame: {game.latest}");
    }
}

public sealed class PlayerFlightInputEndToEndTests : PlayerInputEndToEndTests
{
    [Fact]
    public void TheKeysAndTheMouseFlyShootAndOpenTheMatchStatus()
    {
        using var slot = WindowedMatchSlots.take();
        using var display = PrivateDisplay.start();
        using var game = new LiveGame(display);
        var input = new XInputDevice(display);
        waitUntilFlying(game, input);

        // Tab shows the match status and takes it away again. Escape opens the menu, which takes the keys and frees the
        // pointer, and closes it again.
        game.tap(input, "Tab");
        game.waitFor("the match status shown by Tab", actionTimeout, frame => frame.flag("matchStatus"));
        game.tap(input, "Tab");
        game.waitFor("the match status closed by Tab", actionTimeout, frame => !frame.flag("matchStatus"));
        game.tap(input, "Escape");
        game.waitFor("the menu opened by Escape", actionTimeout, frame => !frame.flag("inputLayer") && !frame.flag("pointerLocked"));
        game.tap(input, "Escape");
        game.waitFor("the menu closed by Escape", actionTimeout, frame => frame.flag("inputLayer") && frame.flag("pointerLocked"));

        // S pulls the nose up, W pushes it down, E yaws right, Q left: each seen in the server's aircraft.
        var (before, after) = holdAndWatch(game, input, "s", 2f);
        Assert.True(after.alive && turnedToward(after.forward, before.up) > 0.1f, $"S did not pull the nose up: {before} -> {after}");
        // W first has to stop the climb S left the aircraft in, which a loaded machine's slow frames draw out: it is
        // held until the nose is down, for up to five seconds of the match.
        before = game.latest!;
        float wUntil = before.number("time") + 5f;
        holdUntil(game, input, "w", "W pushing the nose down",
            frame => !frame.alive || turnedToward(frame.forward, before.up) < -0.05f || frame.number("time") >= wUntil);
        after = game.latest!;
        Assert.True(after.alive && turnedToward(after.forward, before.up) < -0.05f, $"W did not push the nose down: {before} -> {after}");
        (before, after) = holdAndWatch(game, input, "e", 2f);
        Assert.True(after.alive && turnedToward(after.forward, before.right) > 0.03f, $"E did not yaw right: {before} -> {after}");
        (before, after) = holdAndWatch(game, input, "q", 2f);
        Assert.True(after.alive && turnedToward(after.forward, -before.right) > 0.03f, $"Q did not yaw left: {before} -> {after}");

        // The mouse moves the aim to the right and the aircraft follows it there. The bots may shoot the player down
        // meanwhile: the aircraft they respawn in starts with the aim at its nose, so it is given the move again.
        for (int attempt = 1; ; attempt++)
        {
            before = game.latest!;
            int vehicle = before.count("vehicle");
            input.moveBy(300, 0, 15, TimeSpan.FromSeconds(0.5));
            after = game.waitFor("the aircraft turning after the cursor", actionTimeout,
                frame => !frame.alive || frame.count("vehicle") != vehicle || turnedToward(frame.forward, before.right) > 0.25f);
            if (after.alive && after.count("vehicle") == vehicle) break;
            Assert.True(attempt < 3, $"shot down during the mouse move {attempt} times: {after}");
            game.waitFor("the player flying again", loadTimeout, frame => frame.alive && frame.count("vehicle") != vehicle && frame.flag("pointerLocked"));
        }

        // Space and the left button fire the guns: the server counts the bullets. X drops flares.
        int shots = game.latest!.count("shots");
        holdUntil(game, input, "space", "bullets fired by Space", frame => frame.count("shots") > shots + 5);
        shots = game.latest!.count("shots");
        holdUntil(game, input, "button1", "bullets fired by the left button", frame => frame.count("shots") > shots + 5);
        int flares = game.latest!.count("flares");
        holdUntil(game, input, "x", "flares dropped by X", frame => frame.count("flares") > flares);
    }
}

public sealed class PlayerWeaponInputEndToEndTests : PlayerInputEndToEndTests
{
    [Fact]
    public void ThePlayersOwnGunShootsDownATargetAheadAndAMissileLocksAndLeaves()
    {
        using var slot = WindowedMatchSlots.take();
        using var display = PrivateDisplay.start();
        using var game = new LiveGame(display, "--presentation-test", "local-match-target");
        var input = new XInputDevice(display);
        waitUntilFlying(game, input);
        game.waitFor("a target put ahead", actionTimeout, _ => game.log.Contains("local-match-target: vehicle", StringComparison.Ordinal));

        // The kill is the player's own: every bot's pilot is off, so nothing else fires.
        input.keyDown("space");
        try
        {
            aimAtTheEnemyUntil(game, input, "a kill by the player's guns", TimeSpan.FromSeconds(150), frame => frame.count("kills") >= 1);
        }
        finally
        {
            input.keyUp("space");
        }

        Assert.Equal(0, game.latest!.count("missiles"));

        // F holds the selected weapon's trigger: the missile locks on the next target and leaves.
        input.keyDown("f");
        try
        {
            aimAtTheEnemyUntil(game, input, "a lock on the next target", TimeSpan.FromSeconds(90), frame => frame.flag("locked"));
            game.waitFor("a missile launched", actionTimeout, frame => frame.count("missiles") >= 1);
        }
        finally
        {
            input.keyUp("f");
        }
    }
}

using System.Numerics;
using Engine;

namespace Platform.Tests;

/// <summary>The recognizers fed synthetic pointer sequences, frame by frame.</summary>
public sealed class GestureRecognizerTests : IDisposable
{
    readonly List<float> pinches = new();
    readonly List<Vector2> drags = new();
    readonly PinchDragGestureRecognizer pinchDrag;

    public GestureRecognizerTests()
    {
        pinchDrag = new PinchDragGestureRecognizer(pinches.Add, drags.Add);
    }

    public void Dispose() => Time.realtimeSource = null;

    static readonly InputPointerDownData down = new() { position = Vector2.Zero };

    static InputPointer pointer(int id, float x, float y, float dx = 0f, float dy = 0f, InputPointerPhase phase = InputPointerPhase.Updated) =>
        new() { id = id, phase = phase, position = new Vector2(x, y), deltaPosition = new Vector2(dx, dy), downData = down };

    bool feed(params InputPointer[] pointers) => pinchDrag.processPointers([.. pointers]);

    [Fact]
    public void TwoFingersMovingApartPinchByTheGrowthOfTheirSpreadAndDragByTheirSummedMovement()
    {
        feed(pointer(1, 90, 0), pointer(2, 110, 0));
        feed(pointer(1, 80, 0, dx: -10), pointer(2, 120, 0, dx: 10, dy: 4));
        feed(pointer(1, 75, 0, dx: -5), pointer(2, 125, 0, dx: 6));

        Assert.Equal([10f, 5f], pinches);
        // The first real movement is damped to a fifth, later ones are passed on whole.
        Assert.Equal([new Vector2(0, 0.8f), new Vector2(1, 0)], drags.Select(d => new Vector2(MathF.Round(d.X, 4), MathF.Round(d.Y, 4))));
    }

    [Fact]
    public void TheFirstDragIsDampedAndALiftRestartsTheWait()
    {
        feed(pointer(1, 0, 0));
        feed(pointer(1, 0.0005f, 0, dx: 0.0005f));
        feed(pointer(1, 10, 0, dx: 10));
        feed(pointer(1, 20, 0, dx: 10));
        feed(pointer(1, 20, 0, phase: InputPointerPhase.Ended));
        feed(pointer(1, 30, 0, dx: 10, phase: InputPointerPhase.Began));

        Assert.Equal([new Vector2(2, 0), new Vector2(10, 0), new Vector2(2, 0)], drags);
        Assert.Empty(pinches);
    }

    [Fact]
    public void LiftingOneOfThreeFingersRestartsThePinchWithoutAPinchThatFrame()
    {
        feed(pointer(1, -10, 0), pointer(2, 10, 0), pointer(3, 0, 0));
        feed(pointer(1, -12, 0), pointer(2, 12, 0), pointer(3, 0, 0));
        feed(pointer(1, -12, 0), pointer(2, 12, 0), pointer(3, 0, 0, phase: InputPointerPhase.Ended));
        feed(pointer(1, -15, 0), pointer(2, 15, 0));

        Assert.Equal([2f, 3f], pinches);
        Assert.Equal(2, pinchDrag.downState!.initialInputPointers.Count);
    }

    [Fact]
    public void AFailedRecognizerWaitsUntilEveryFingerIsLifted()
    {
        feed(pointer(1, 0, 0), pointer(2, 10, 0));
        pinchDrag.fail();

        Assert.False(feed(pointer(1, 0, 0, dx: 5), pointer(2, 20, 0, dx: 5)));
        Assert.False(feed(pointer(1, 0, 0, phase: InputPointerPhase.Ended)));
        Assert.True(feed(pointer(1, 0, 0, dx: 5, phase: InputPointerPhase.Began)));
        Assert.Empty(pinches);
        Assert.Equal([new Vector2(1, 0)], drags);
    }

    [Fact]
    public void ATapReportsEachReleaseWithItsDistanceAndTimeFromThePress()
    {
        double now = 4.0;
        Time.realtimeSource = () => now;
        var taps = new List<TapEvent>();
        var calls = new List<string>();
        var tap = new TapGestureRecognizer(taps.Add) { onReset = () => calls.Add("reset") };
        var pressed = new InputPointerDownData { processTime = 3.7, position = new Vector2(100, 100) };

        tap.processPointers([new InputPointer { id = 0, phase = InputPointerPhase.Updated, position = new Vector2(120, 130), downData = pressed }]);
        tap.processPointers([new InputPointer { id = 0, phase = InputPointerPhase.Ended, position = new Vector2(130, 140), downData = pressed }]);

        var single = Assert.Single(taps);
        Assert.Equal((50f, 0.3f), (single.distanceFromDown, MathF.Round(single.timeSinceDown, 4)));
        Assert.Equal(["reset"], calls);
        tap.clearState();
        Assert.Equal(["reset", "reset"], calls);
    }
}

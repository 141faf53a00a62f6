/*
 * Drives the frame clock with chosen frame lengths and feeds raw input state in by hand, then
 * reads both back through the public Time and Input members. Input set between frames shows only
 * once a frame has run, so the tests alternate setters with frames. Time values add up over the
 * frames of one test, which makes the order of runFrame calls part of the expected numbers.
 */
namespace Engine.Tests.core;

public class TimeAndInputTests : EngineTestBase
{
    [Fact]
    public void DeltaTimeIsClampedThenScaled()
    {
        EngineLoop.runFrame(0.1f);
        Assert.Equal(0.1f, Time.deltaTime, 5);
        Time.timeScale = 0.5f;
        EngineLoop.runFrame(0.1f);
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.Equal(0.15f, Time.time, 5);
        // Two seconds are cut to 1/3, then halved by the scale to about 0.167. The unscaled clock
        // keeps the full length: 0.1 + 0.1 + 2 = 2.2.
        EngineLoop.runFrame(2f);
        Assert.Equal(1f / 3f * 0.5f, Time.deltaTime, 5);
        Assert.Equal(2f, Time.unscaledDeltaTime, 5);
        Assert.Equal(2.2f, Time.unscaledTime, 4);
        Assert.Equal(3, Time.frameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1f);
        Application.targetFrameRate = 30;
        Assert.Equal(30, Time.targetFrameRate);
    }

    [Fact]
    public void ACaptureDeltaTimeAdvancesEveryFrameByItWhateverTheMeasuredTime()
    {
        Time.captureDeltaTime = 1f / 60f;
        EngineLoop.runFrame(0.5f);
        // A measured time of zero still advances the clock by 1/60.
        EngineLoop.runFrame(0f);
        Assert.Equal((1f / 60f, 2f / 60f), (Time.deltaTime, Time.time));
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.captureDeltaTime = float.NaN);

        // Zero turns the fixed step off, so measured time counts again.
        Time.captureDeltaTime = 0f;
        EngineLoop.runFrame(0.1f);
        Assert.Equal(0.1f, Time.deltaTime, 5);
    }

    [Fact]
    public void KeysAreDownForOneFrameAndUpForOne()
    {
        Input.setKeyState(KeyCode.Space, true);
        Input.setMouseButtonState(0, true);
        Input.setMousePosition(new Vector2(10, 20));
        frames();
        Assert.True(Input.GetKeyDown(KeyCode.Space) && Input.GetKey(KeyCode.Space) && Input.anyKeyDown);
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetKey(KeyCode.Mouse0));
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
        // The axis is the pointer's movement in this frame, so it falls back to 0 in the next one.
        Assert.Equal(10f, Input.GetAxisRaw("Mouse X"));
        frames();
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        Assert.Equal(0f, Input.GetAxisRaw("Mouse X"));
        Input.setKeyState(KeyCode.Space, false);
        Input.setKeyState(KeyCode.D, true);
        frames();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentException>(() => Input.GetAxisRaw("Nope"));
    }
}

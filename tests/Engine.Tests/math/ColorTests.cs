namespace Engine.Tests.math;

public class ColorTests
{
    [Fact]
    public void ArithmeticLerpAndConversions()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.black, Color.white, 0.5f));
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 3f));
        Assert.Equal(new Color(2f, 2f, 2f, 1f), Color.LerpUnclamped(Color.black, Color.white, 2f));
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.red * 0.5f);
        Assert.Equal(new Vector4(0, 1, 1, 1), Color.cyan.ToVector4());
        Assert.Equal(Color.magenta, Color.FromVector4(new Vector4(1, 0, 1, 1)));
        Color32 bytes = new Color(1f, 0.5f, 0f, 1f);
        Assert.Equal(new Color32(255, 128, 0, 255), bytes);
        Assert.Equal(Color.gray, Color.grey);
        Assert.NotEqual(Color.red, Color.green);
    }
}

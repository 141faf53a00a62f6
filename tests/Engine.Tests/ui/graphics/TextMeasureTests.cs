namespace Engine.Tests.UI.Graphics;

/// <summary>A text's preferred size is kept between asks: it must still follow every change that measures differently.</summary>
public class TextMeasureTests : UITestBase
{
    static Text MakeText(Canvas canvas, string name)
    {
        RectTransform rect = MakeRect(canvas.transform, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(120, 40));
        Text text = Add<Text>(rect);
        text.text = "Hello world, a line that wraps";
        text.fontSize = 14;
        return text;
    }

    // Each change is made on a text measured before it and on a fresh one: both must measure the same afterwards.
    public static TheoryData<string> Changes => new() { "text", "fontSize", "bold", "richText", "width", "lineSpacing", "overflow" };

    static void apply(string change, Text text)
    {
        switch (change)
        {
            case "text": text.text = "Hi"; break;
            case "fontSize": text.fontSize = 30; break;
            case "bold": text.fontStyle = FontStyle.Bold; break;
            case "richText": text.supportRichText = false; break;
            case "width": text.rectTransform.sizeDelta = new Vector2(60, 40); break;
            case "lineSpacing": text.lineSpacing = 2f; break;
            case "overflow": text.horizontalOverflow = HorizontalWrapMode.Overflow; break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AMeasuredTextMeasuresAfreshAfterAChange(string change)
    {
        Canvas canvas = MakeCanvas();
        Text measured = MakeText(canvas, "measured");
        measured.text = "<b>Hello</b> world, a line that wraps";
        (float width, float height) before = (measured.preferredWidth, measured.preferredHeight);

        apply(change, measured);
        Text fresh = MakeText(canvas, "fresh");
        fresh.text = "<b>Hello</b> world, a line that wraps";
        apply(change, fresh);

        (float width, float height) after = (measured.preferredWidth, measured.preferredHeight);
        Assert.Equal((fresh.preferredWidth, fresh.preferredHeight), after);
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void AColourChangeAndRepeatedAsksKeepTheMeasure()
    {
        Text text = MakeText(MakeCanvas(), "text");
        float width = text.preferredWidth, height = text.preferredHeight;
        text.color = Color.red;
        Assert.Equal((width, height), (text.preferredWidth, text.preferredHeight));
        // An equal text in a new string measures as the old one.
        text.text = new string("Hello world, a line that wraps".AsSpan());
        Assert.Equal((width, height), (text.preferredWidth, text.preferredHeight));
    }
}

using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>
/// A scene dump read back as a tree: each object's depth, name, whether it is shown (active with every parent
/// active), its label text when it has one, and the objects under it.
/// </summary>
public sealed partial class SceneDumpTree
{
    public sealed record Node(int index, int depth, string name, bool shown, string? text, string line);

    [GeneratedRegex(@"^(?<indent> *)(?<name>.*?) #\d+ (?<state>active\(parent off\)|active|inactive) ")]
    private static partial Regex ObjectLine();

    // A label's text: the first quoted string of a Text or RichTextLabel component, with its escaped quotes.
    [GeneratedRegex(@"(?:Text|RichTextLabel) \{""(?<text>(?:[^""\\]|\\.)*)""")]
    private static partial Regex LabelText();

    // A rectangle's width and a mask's corner radius, as a masked object's line gives them.
    [GeneratedRegex(@"rect=\([^,]+, [^,]+, (?<width>[0-9.]+), (?<height>[0-9.]+)\)\}, Mask \{hidden(?: radius=(?<radius>[0-9.]+))?\}")]
    private static partial Regex MaskShape();

    public readonly List<Node> nodes = [];

    public SceneDumpTree(IEnumerable<string> lines)
    {
        // Objects under an inactive parent say "active(parent off)"; a shown object is active with every parent shown.
        var shownAtDepth = new List<bool>();
        foreach (string line in lines)
        {
            var match = ObjectLine().Match(line);
            if (!match.Success) continue;
            // Top-level objects are indented by two spaces under their scene's line.
            int depth = match.Groups["indent"].Length / 2 - 1;
            bool shown = match.Groups["state"].Value == "active" && (depth == 0 || (depth - 1 < shownAtDepth.Count && shownAtDepth[depth - 1]));
            if (shownAtDepth.Count > depth) shownAtDepth.RemoveRange(depth, shownAtDepth.Count - depth);
            while (shownAtDepth.Count < depth) shownAtDepth.Add(false);
            shownAtDepth.Add(shown);
            var text = LabelText().Match(line);
            nodes.Add(new Node(nodes.Count, depth, match.Groups["name"].Value, shown, text.Success ? text.Groups["text"].Value : null, line));
        }
    }

    public static SceneDumpTree read(string path) => new(File.ReadAllLines(path));

    /// <summary>The shown objects whose name starts with <paramref name="prefix"/>.</summary>
    public IEnumerable<Node> shown(string prefix) => nodes.Where(node => node.shown && node.name.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The one shown object named <paramref name="name"/>.</summary>
    public Node single(string name)
    {
        var found = nodes.Where(node => node.shown && node.name == name).ToList();
        Assert.True(found.Count == 1, $"{found.Count} shown objects named {name}");
        return found[0];
    }

    /// <summary>The objects under <paramref name="node"/>, at any depth.</summary>
    public IEnumerable<Node> under(Node node)
    {
        for (int i = node.index + 1; i < nodes.Count && nodes[i].depth > node.depth; i++) yield return nodes[i];
    }

    /// <summary>The texts of the shown labels under <paramref name="node"/>, in dump order.</summary>
    public List<string> textsUnder(Node node) => under(node).Where(child => child.shown && child.text != null).Select(child => child.text!).ToList();

    /// <summary>
    /// Asserts that the mask of the one shown object named <paramref name="name"/> clips to the circle inside its square:
    /// its corner radius is half its side (no radius written means it clips to the square's corners).
    /// </summary>
    public void masksToACircle(string name)
    {
        string line = single(name).line;
        var shape = MaskShape().Match(line);
        Assert.True(shape.Success, "a laid-out mask: " + line);
        float width = float.Parse(shape.Groups["width"].Value, System.Globalization.CultureInfo.InvariantCulture);
        float radius = shape.Groups["radius"].Success ? float.Parse(shape.Groups["radius"].Value, System.Globalization.CultureInfo.InvariantCulture) : 0f;
        Assert.Equal(shape.Groups["width"].Value, shape.Groups["height"].Value);
        Assert.InRange(radius, width / 2f - 0.02f, width / 2f + 0.02f);
    }

    /// <summary>The text of the one shown label named <paramref name="prefix"/> under <paramref name="node"/>.</summary>
    public string textUnder(Node node, string prefix)
    {
        var found = under(node).Where(child => child.shown && child.text != null && child.name.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        Assert.True(found.Count == 1, $"{found.Count} shown labels named {prefix}… under {node.name}");
        return found[0].text!;
    }
}

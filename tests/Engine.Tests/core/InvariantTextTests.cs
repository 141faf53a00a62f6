/*
 * Holds a table of delegates that produce a text, each with the exact text expected, and runs them
 * under the cultures that Cultures.crossedWith pairs with the table's keys. A theory case carries
 * only the culture and the key; the test looks the delegate up and lets Cultures.under run it.
 * Error texts come through messageOf, which returns the message of the exception thrown.
 */
using Tests.Shared;

namespace Engine.Tests;

/// <summary>
/// Log and error texts read the same on every machine: numbers in them are formatted in the invariant culture,
/// whatever the current culture is (a comma decimal mark, a Unicode minus sign, a localised NaN).
/// </summary>
public class InvariantTextTests : EngineTestBase
{
    /// <summary>
    /// Texts are delegates so that formatting happens under the tested culture and not when this
    /// table is built. Bounds prints half its size: 0.5, 1, 2 becomes extents 0.25, 0.5, 1.
    /// </summary>
    static readonly Dictionary<string, (Func<string> text, string expected)> paths = new()
    {
        ["texture size error"] = (() => messageOf(() => new Texture2D(-2, 3)),
            "A texture needs a positive size, got -2 x 3 (Parameter 'width')"),
        ["sphere radius check"] = (() => messageOf(() => new GameObject("s").AddComponent<SphereCollider>().radius = -0.25f),
            "A sphere radius is finite and not negative (Parameter 'value')\nActual value was -0.25."),
        ["box size check"] = (() => messageOf(() => new GameObject("b").AddComponent<BoxCollider>().size = new Vector3(-1.5f, 2f, 0.5f)),
            "A box size is finite and not negative (Parameter 'value')\nActual value was <-1.5, 2, 0.5>."),
        ["mesh vertex check"] = (() => messageOf(() => new GameObject("m").AddComponent<MeshCollider>().SetMesh([new Vector3(float.NaN, -1.5f, 0f)], [0, 0, 0])),
            "Vertex 0 is not finite: <NaN, -1.5, 0> (Parameter 'vertices')"),
        ["time scale check"] = (() => messageOf(() => Time.timeScale = -0.5f),
            "The time scale must be finite and not negative (Parameter 'value')\nActual value was -0.5."),
        ["ray text"] = (() => new Ray(new Vector3(-1.5f, 0f, 2f), Vector3.UnitZ).ToString(),
            "Ray(origin <-1.5, 0, 2>, direction <0, 0, 1>)"),
        ["bounds text"] = (() => new Bounds(new Vector3(-0.5f, 1f, 0f), new Vector3(0.5f, 1f, 2f)).ToString(),
            "Bounds(center <-0.5, 1, 0>, extents <0.25, 0.5, 1>)"),
        ["rect offset text"] = (() => new RectOffset(-1, 2, 3, -4).ToString(),
            "(left:-1, right:2, top:3, bottom:-4)"),
    };

    public static TheoryData<string, string> cases() => Cultures.crossedWith(paths.Keys);

    /// <summary>
    /// An out-of-range message puts the platform's line break before "Actual value was", so line
    /// endings are normalised to match the table.
    /// </summary>
    [Theory]
    [MemberData(nameof(cases))]
    public void NumbersInTheTextAreInvariant(string culture, string path) =>
        Assert.Equal(paths[path].expected, Cultures.under(culture, paths[path].text).ReplaceLineEndings("\n"));

    /// <summary>
    /// ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, and fails the test
    /// when nothing is thrown.
    /// </summary>
    static string messageOf(Action action) => Assert.ThrowsAny<ArgumentException>(action).Message;
}

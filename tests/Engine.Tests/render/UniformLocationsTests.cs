namespace Engine.Tests.render;

public class UniformLocationsTests
{
    // A program's uniforms as the GL would answer: its own location for each name it has, -1 for the rest.
    static readonly Dictionary<string, int> uniforms = new() { ["_Color"] = 3, ["_MainTex"] = 5, ["_Glossiness"] = 7, ["_Cutoff"] = 9 };

    // A name's text in a string object of its own, as a name built at run time would be.
    static string fresh(string text) => new(text.AsSpan());

    public static TheoryData<string, string[]> Asks => new()
    {
        { "one name object asked again and again", ["_Color", "_Color", "_Color"] },
        { "one text in objects of their own", ["fresh:_Color", "fresh:_Color", "_Color"] },
        { "names of one length, each its own place", ["_Color", "_Cutoff", "fresh:_Cutoff", "fresh:_Color"] },
        { "a name the program does not have", ["_Missing", "fresh:_Missing", "_Missing"] },
        { "names made afresh past the kept objects", ["many fresh", "_MainTex", "fresh:_Glossiness", "_Glossiness"] },
    };

    [Theory]
    [MemberData(nameof(Asks))]
    public void Every_name_finds_its_texts_location_and_each_text_is_asked_of_the_program_once(string row, string[] names)
    {
        var asked = new Dictionary<string, int>();
        var table = new UniformLocations(name =>
        {
            asked[name] = asked.GetValueOrDefault(name) + 1;
            return uniforms.GetValueOrDefault(name, -1);
        });
        foreach (string entry in names)
        {
            if (entry == "many fresh")
            {
                // Names built anew at every call, more of them than objects are kept: all are found, none is kept past the bound.
                for (int i = 0; i < 3 * UniformLocations.mostNameObjects; i++)
                {
                    string text = i % 2 == 0 ? "_Color" : $"_Extra{i % 700}";
                    Assert.Equal(uniforms.GetValueOrDefault(text, -1), table.of(fresh(text)));
                }

                Assert.Equal(UniformLocations.mostNameObjects, table.nameObjectCount);
                continue;
            }

            // The rows' strings reach the test as objects of their own: a plain entry stands for one kept name object.
            string name = entry.StartsWith("fresh:", StringComparison.Ordinal) ? fresh(entry["fresh:".Length..]) : string.Intern(entry);
            Assert.True(uniforms.GetValueOrDefault(name, -1) == table.of(name), $"{row}: {entry}");
        }

        Assert.All(asked, pair => Assert.True(pair.Value == 1, $"{row}: {pair.Key} asked {pair.Value} times"));
    }
}

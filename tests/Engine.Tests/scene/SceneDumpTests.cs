/*
 * Loads a small scene and compares its text dump with a literal, covering name order, rounding,
 * nesting, inactive objects and disabled components.
 */
namespace Engine.Tests.scene;

public class SceneDumpTests : EngineTestBase
{
    [Fact]
    public void DumpIsSortedRoundedAndLists()
    {
        SceneManager.RegisterScene("dump-scene", _ =>
        {
            var zulu = new GameObject("zulu");
            // Printed as (1.235, 0, 2): three decimals, and the tiny negative must not come out as
            // -0.
            zulu.transform.localPosition = new Vector3(1.23456f, -0.00001f, 2f);
            zulu.transform.localRotation = Rotations.Euler(0, 90, 0);
            var child = Primitives.createObject(PrimitiveType.Box, "box", Color.red);
            child.transform.SetParent(zulu.transform, false);
            child.layer = 5;
            // The second child of zulu, hence #1, but listed before box #0 because siblings go by
            // name.
            var hidden = new GameObject("a-hidden");
            hidden.transform.SetParent(zulu.transform, false);
            hidden.SetActive(false);
            var cam = new GameObject("alpha").AddComponent<Camera>();
            cam.enabled = false;
        });
        SceneManager.LoadSceneImmediate("dump-scene");
        // The blank last line gives the text its closing line break, since a raw literal drops the
        // break before its end quotes.
        string expected = """
            scene dump-scene
              alpha #1 active layer=0 pos=(0, 0, 0) rot=(0, 0, 0) scale=(1, 1, 1) [Camera (disabled) {fov=60 depth=0 clear=Skybox}]
              zulu #0 active layer=0 pos=(1.235, 0, 2) rot=(0, 90, 0) scale=(1, 1, 1)
                a-hidden #1 inactive layer=0 pos=(0, 0, 0) rot=(0, 0, 0) scale=(1, 1, 1)
                box #0 active layer=5 pos=(0, 0, 0) rot=(0, 0, 0) scale=(1, 1, 1) [MeshFilter {mesh=Box}, MeshRenderer {color=(1, 0, 0, 1)}]

            """;
        Assert.Equal(expected.Replace("\r\n", "\n", StringComparison.Ordinal), SceneDump.dump(SceneManager.GetActiveScene()));
        // With one scene and no targets, draws or globals made here, dumpAll must add nothing.
        Assert.Equal(SceneDump.dump(SceneManager.GetActiveScene()), SceneDump.dumpAll());
    }
}

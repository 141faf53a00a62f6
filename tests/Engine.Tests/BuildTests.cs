/*
 * Checks that the engine assembly loads, by reading its name constant.
 */
namespace Engine.Tests;

public class BuildTests
{
    [Fact]
    public void EngineAssemblyLoads() => Assert.Equal("Skyrend engine", Engine.EngineInfo.name);
}

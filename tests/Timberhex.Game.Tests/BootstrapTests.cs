/*
 * Builds the game into an empty scene with default options and checks that an object tagged
 * MainCamera can be found.
 */
using Timberhex.Game.Contracts;
using Timberhex.Game.Session;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests;

public sealed class BootstrapTests
{
    [Fact]
    public void The_game_builds_into_a_scene_with_a_main_camera()
    {
        using var scene = new Scene();
        var session = GameBootstrap.Create(scene, new GameOptions());
        Assert.NotNull(session.Scene.FindWithTag("MainCamera"));
    }
}

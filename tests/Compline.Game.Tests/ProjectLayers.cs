// Scenes built in code (the nun's world, the player's) use the game's layers without loading
// any content; the names come from the project settings, as they do in the game.
using System.Runtime.CompilerServices;
using Compline.Engine;

namespace Compline.Game.Tests;

static class ProjectLayers
{
    [ModuleInitializer]
    internal static void Define()
    {
        var root = Compline.ContentBootstrap.FindContentRoot(null) ?? throw new InvalidOperationException("no content folder above the test's directory");
        var project = Path.Combine(root, "project.yaml");
        new ContentLibrary().AddProject(project, File.ReadAllText(project));
    }
}

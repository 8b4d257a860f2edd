using Gridline.Platform.Engine;

namespace Gridline.Game.Content;

/// <summary>
/// Builds the scenes at one or more build indices. Every public class that implements it and
/// has a parameterless constructor is found and registered by <see cref="GameScenes.Register(SceneCatalogue)"/>,
/// so adding a scene is adding a builder file.
/// </summary>
public interface ISceneBuilder
{
    /// <summary>The build indices this builder fills (names come from <see cref="GameScenes"/>).</summary>
    IReadOnlyList<int> BuildIndices { get; }

    /// <summary>Fills <paramref name="scene"/>; <see cref="Scene.BuildIndex"/> says which one is wanted.</summary>
    void Build(Scene scene);
}

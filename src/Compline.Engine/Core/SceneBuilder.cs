namespace Compline.Engine;

/// <summary>Builds a scene's objects into the given (not yet live) scene; throws SceneLoadException on bad data.</summary>
public delegate void SceneBuilder(Scene scene);

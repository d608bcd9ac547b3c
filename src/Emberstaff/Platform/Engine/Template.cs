namespace Emberstaff.Platform.Engine;

/// <summary>A recipe that builds a fresh object tree each time a copy is made (a prefab).</summary>
public sealed class Template(string name, Func<GameContext, SceneObject> build)
{
    public string Name { get; } = name;

    internal SceneObject Build(GameContext context) => build(context);
}

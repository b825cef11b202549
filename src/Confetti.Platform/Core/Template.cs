namespace Confetti.Platform.Core;

/// <summary>
/// A reusable object description built in code (what other engines keep as a prefab file). The builder fills a fresh
/// root object; instantiating names the copy "&lt;Name&gt;(Clone)".
/// </summary>
public sealed class Template
{
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action<SceneObject> Build { get; }
    public override string ToString() => Name;
}

using Parkour.Engine.Core;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Content;

/// <summary>An object template: something the runtime can create copies of at a pose.</summary>
public interface IObjectTemplate
{
    string Path { get; }

    /// <summary>Builds the object tree under the given root; the runtime has already placed the root.</summary>
    void Build(GameObject root);
}

/// <summary>A template written in code: tests and built-in objects use it.</summary>
public sealed class CodeTemplate : IObjectTemplate
{
    private readonly Action<GameObject> m_Build;

    public CodeTemplate(string path, Action<GameObject> build)
    {
        Path = path;
        m_Build = build;
    }

    public string Path { get; }
    public void Build(GameObject root) => m_Build(root);
}

/// <summary>Where templates and scenes come from: the content folder, or code.</summary>
public interface IContentSource
{
    IObjectTemplate? LoadTemplate(string path);
    bool HasScene(string name);

    /// <summary>True when the source has a file for the template, readable or not.</summary>
    bool HasTemplate(string path) => false;

    /// <summary>
    /// Reads and checks a scene; returns what creates its objects, or null (after logging why) when the
    /// scene is missing or broken. Nothing of the running scene is touched until the result is called.
    /// </summary>
    Action<Runtime>? PrepareScene(string name);
}

/// <summary>Templates by path: registered ones first, then each content source in turn.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, IObjectTemplate> m_Registered = new();
    private readonly List<IContentSource> m_Sources = new();

    public void Register(IObjectTemplate template) => m_Registered[template.Path] = template;
    public void AddSource(IContentSource source) => m_Sources.Add(source);

    /// <summary>Puts a source before all others: its scenes win over theirs (a level file being checked).</summary>
    public void AddFirstSource(IContentSource source) => m_Sources.Insert(0, source);
    public IReadOnlyList<IContentSource> Sources => m_Sources;

    /// <summary>True when a template is registered or some source has a file for it (which may be broken).</summary>
    public bool HasTemplate(string path) => m_Registered.ContainsKey(path) || m_Sources.Any(s => s.HasTemplate(path));

    /// <summary>The template at a path ("Characters/Tovik"), or null when there is none.</summary>
    public IObjectTemplate? LoadTemplate(string path)
    {
        if (m_Registered.TryGetValue(path, out IObjectTemplate? t)) return t;
        foreach (IContentSource s in m_Sources)
        {
            IObjectTemplate? found = s.LoadTemplate(path);
            if (found != null) return found;
        }
        return null;
    }
}

using System.Reflection;
using System.Text.Json;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Content;

/// <summary>
/// Scenes and templates from the content folder: content/scenes/NAME.json and
/// content/templates/PATH.json. A file is read and checked whole before anything is built; a
/// mistake is logged as one line naming the file and the place, and the load returns null.
/// Templates are read once and kept.
/// </summary>
public sealed class ContentLibrary : IContentSource
{
    private static readonly JsonDocumentOptions s_JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The largest file read; a whole level is a few tens of kilobytes.</summary>
    public const long MaximumFileBytes = 16L << 20;

    private readonly Logger m_Log;
    private readonly Dictionary<string, ContentTemplate> m_Templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Reading = new(StringComparer.Ordinal);
    private (string Name, SceneModel Scene)? m_ReadAhead;
    private readonly Dictionary<string, string> m_FilesRead = new(StringComparer.Ordinal);
    private readonly ContentLibrary? m_Fallback;
    private readonly string m_ScenesFolder = "scenes";
    private readonly string m_LabelRoot;

    /// <param name="root">The content folder (the one holding scenes/ and templates/).</param>
    /// <param name="layers">Layer names the files may use; the runtime's own, so that added names count.</param>
    /// <param name="componentAssemblies">The assemblies whose component classes files may name, beside the engine's.</param>
    public ContentLibrary(string root, Logger log, Layers? layers = null, IEnumerable<Assembly>? componentAssemblies = null)
    {
        Root = System.IO.Path.GetFullPath(root);
        m_Log = log;
        Layers = layers ?? new Layers();
        Catalog = new TypeCatalog(componentAssemblies);
        m_LabelRoot = System.IO.Path.GetFileName(Root);
    }

    /// <summary>
    /// A player's own levels: each scene is a file straight in <paramref name="root"/>, templates of their own in its
    /// "templates" folder; every other template is the game's, from <paramref name="fallback"/>.
    /// </summary>
    /// <param name="label">How the folder is named in messages ("levels", "levels/MyPack").</param>
    public ContentLibrary(string root, string label, ContentLibrary fallback)
    {
        Root = System.IO.Path.GetFullPath(root);
        m_Log = fallback.m_Log;
        Layers = fallback.Layers;
        Catalog = fallback.Catalog;
        CodeTemplates = fallback.CodeTemplates;
        m_Fallback = fallback;
        m_ScenesFolder = "";
        m_LabelRoot = label;
    }

    public string Root { get; }

    /// <summary>Templates made in code; a template field may name one of them when no file has that path.</summary>
    public Resources? CodeTemplates { get; set; }
    internal Layers Layers { get; }
    internal Logger Log => m_Log;
    internal TypeCatalog Catalog { get; }

    /// <summary>Walks up from a folder (the program's by default) to the first "content" folder holding "scenes".</summary>
    public static string? FindContentRoot(string? start = null)
    {
        for (DirectoryInfo? dir = new(start ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "scenes"))) return candidate;
        }
        return null;
    }

    public bool HasScene(string name) => IsSafeName(name) && File.Exists(ScenePath(name));
    public bool HasTemplate(string path) => IsSafeName(path) && File.Exists(TemplatePath(path));

    public Action<Runtime>? PrepareScene(string name)
    {
        if (!IsSafeName(name))
        {
            m_Log.Error($"Scene '{name}' could not be loaded: not a scene name");
            return null;
        }
        (string Name, SceneModel Scene)? ahead = m_ReadAhead;
        m_ReadAhead = null;
        if (ahead is { } read && read.Name == name) return runtime => ContentBuilder.BuildScene(read.Scene, runtime);
        SceneModel? scene = ParseScene(name, out string? problem);
        if (scene == null)
        {
            m_Log.Error(problem!);
            return null;
        }
        return runtime => ContentBuilder.BuildScene(scene, runtime);
    }

    /// <summary>
    /// What is wrong with a scene file, as one line naming the file and the place; null when it reads and checks
    /// whole (with every template it uses). Nothing is built and nothing is logged.
    /// </summary>
    public string? Problem(string name) => IsSafeName(name) ? (ParseScene(name, out string? problem) == null ? problem : null) : $"'{name}' is not a scene name";

    private SceneModel? ParseScene(string name, out string? problem)
    {
        string file = Label("scenes", name);
        problem = null;
        try
        {
            if (!File.Exists(ScenePath(name))) throw new ContentException($"{file}: no such scene file");
            using JsonDocument doc = ReadJson(ScenePath(name), file);
            return ContentParser.ParseScene(this, name, file, doc.RootElement);
        }
        catch (ContentException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (IsReadingFault(e))
        {
            problem = $"{file}: could not be read: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// Reads and checks a scene and its templates now, so that when it is the next scene prepared only its building
    /// is left (a window run reads the first scene this way while its window opens). Quiet: a scene with a mistake
    /// is not kept, and is read again and reported when it is loaded.
    /// </summary>
    public void ReadAhead(string name)
    {
        m_ReadAhead = null;
        if (!IsSafeName(name) || !File.Exists(ScenePath(name))) return;
        try
        {
            using JsonDocument doc = ReadJson(ScenePath(name), Label("scenes", name));
            m_ReadAhead = (name, ContentParser.ParseScene(this, name, Label("scenes", name), doc.RootElement));
        }
        catch (ContentException) { }
        catch (Exception e) when (IsReadingFault(e)) { }
    }

    /// <summary>The template at a path, or null: quietly when there is no such file, logged when the file is broken.</summary>
    public IObjectTemplate? LoadTemplate(string path)
    {
        if (!IsSafeName(path) || !File.Exists(TemplatePath(path))) return null;
        try
        {
            return Template(path, null);
        }
        catch (ContentException e)
        {
            m_Log.Error(e.Message);
            return null;
        }
        catch (Exception e) when (IsReadingFault(e))
        {
            m_Log.Error($"{Label("templates", path)}: could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Every file read so far, by its path inside the content folder ("scenes/W1L2.json"), with a hash of the
    /// bytes read: a recorded run names what it was played on, and can tell when a file has changed since.
    /// </summary>
    public IReadOnlyDictionary<string, string> FilesRead => m_FilesRead;

    /// <summary>The files read so far, as paths on disk.</summary>
    public IEnumerable<string> FilePathsRead => m_FilesRead.Keys.Select(f => System.IO.Path.Combine(Root, f));

    /// <summary>The hash of a content file as it is on disk now, or null when it is missing or cannot be read.</summary>
    public static string? HashOfFile(string root, string relativePath)
    {
        if (!IsSafeName(relativePath)) return null;
        string full = System.IO.Path.Combine(root, relativePath);
        try
        {
            if (!File.Exists(full) || new FileInfo(full).Length > MaximumFileBytes) return null;
            return HashOf(File.ReadAllBytes(full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static string HashOf(byte[] bytes) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));

    /// <summary>Forgets the templates and any scene read so far, so edited files are read again.</summary>
    public void ClearCache()
    {
        m_Templates.Clear();
        m_ReadAhead = null;
    }

    // ---- used while a file is read ----

    internal TemplateModel LoadTemplateModelFor(string path, ContentParser user, Place place)
        => TemplateFor(path, user, place).Model;

    /// <summary>For a template field: a content template, or else one registered in code under that path.</summary>
    internal IObjectTemplate AnyTemplateFor(string path, ContentParser user, Place place)
    {
        if (m_Fallback != null && IsSafeName(path) && !File.Exists(TemplatePath(path))) return m_Fallback.AnyTemplateFor(path, user, place);
        if (IsSafeName(path) && !File.Exists(TemplatePath(path)) && CodeTemplates != null)
        {
            IObjectTemplate? code = CodeTemplates.LoadTemplate(path);
            if (code != null) return code;
        }
        return TemplateFor(path, user, place);
    }

    internal ContentTemplate TemplateFor(string path, ContentParser user, Place place)
    {
        if (!IsSafeName(path)) throw user.Error(place, $"'{path}' is not a template path");
        if (m_Fallback != null && !File.Exists(TemplatePath(path))) return m_Fallback.TemplateFor(path, user, place);
        if (!File.Exists(TemplatePath(path)))
            throw user.Error(place, $"template '{path}' not found (no file {Label("templates", path)})");
        try
        {
            return Template(path, user.File);
        }
        catch (ContentException e) when (!e.Message.StartsWith(user.File + ":", StringComparison.Ordinal))
        {
            // one line: the mistake in the template, and where this file uses it
            throw new ContentException($"{e.Message} (used at {user.File}: {place})");
        }
    }

    private ContentTemplate Template(string path, string? usedBy)
    {
        if (m_Templates.TryGetValue(path, out ContentTemplate? known)) return known;
        string file = Label("templates", path);
        if (!m_Reading.Add(path))
            throw new ContentException($"{file}: template '{path}' contains an instance of itself{(usedBy != null ? $" through {usedBy}" : "")}");
        try
        {
            using JsonDocument doc = ReadJson(TemplatePath(path), file);
            var template = new ContentTemplate(ContentParser.ParseTemplate(this, path, file, doc.RootElement));
            m_Templates[path] = template;
            return template;
        }
        finally
        {
            m_Reading.Remove(path);
        }
    }

    private JsonDocument ReadJson(string fullPath, string file)
    {
        byte[] bytes;
        try
        {
            // Never opened unless it holds something: a pipe or a device in its place reports no length
            // and would wait or read for ever.
            long length = new FileInfo(fullPath).Length;
            if (length == 0) throw new ContentException($"{file}: empty, or not a regular file");
            if (length > MaximumFileBytes) throw new ContentException($"{file}: {length} bytes, more than any scene or template should be");
            bytes = File.ReadAllBytes(fullPath);
            m_FilesRead[System.IO.Path.GetRelativePath(Root, fullPath).Replace('\\', '/')] = HashOf(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: could not be read: {e.Message}");
        }
        ReadOnlyMemory<byte> text = bytes;
        // A byte-order mark is how some editors start UTF-8; the parser would take it for a value.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) text = text[3..];
        CheckUtf8(text.Span, file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, s_JsonOptions);
        }
        catch (JsonException e)
        {
            string message = e.Message;
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut >= 0) message = message[..cut];
            string where = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: " : "";
            throw new ContentException($"{file}: {where}malformed JSON: {message.TrimEnd()}");
        }
        try
        {
            ContentLimits.Check(doc.RootElement, file);
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    // Whatever slips past the checks while a file is read is still that file's fault, never the game's end.
    private static bool IsReadingFault(Exception e)
        => e is InvalidOperationException or ArgumentException or FormatException or OverflowException or JsonException;

    /// <summary>Every byte must be UTF-8 text, also in names and comments; the first that is not is the error.</summary>
    private static void CheckUtf8(ReadOnlySpan<byte> text, string file)
    {
        if (System.Text.Unicode.Utf8.IsValid(text)) return;
        int line = 1, lineStart = 0, i = 0;
        while (i < text.Length)
        {
            System.Buffers.OperationStatus status = System.Text.Rune.DecodeFromUtf8(text[i..], out System.Text.Rune rune, out int used);
            if (status != System.Buffers.OperationStatus.Done)
                throw new ContentException($"{file}: line {line}, column {i - lineStart + 1}: not UTF-8 text (byte 0x{text[i]:X2})");
            i += used;
            if (rune.Value == '\n')
            {
                line++;
                lineStart = i;
            }
        }
    }

    private string ScenePath(string name) => System.IO.Path.Combine(Root, m_ScenesFolder, name + ".json");
    private string TemplatePath(string path) => System.IO.Path.Combine(Root, "templates", path + ".json");

    /// <summary>The file as a level designer knows it: "content/scenes/W1L2.json".</summary>
    private string Label(string folder, string name)
        => folder == "scenes" && m_ScenesFolder.Length == 0 ? $"{m_LabelRoot}/{name}.json" : $"{m_LabelRoot}/{folder}/{name}.json";

    /// <summary>Names and paths stay inside the content folder: plain segments, no "..", no drive or root.</summary>
    private static bool IsSafeName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\\') || name.Contains(':') || name.StartsWith('/')) return false;
        foreach (string part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == ".." || part.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0) return false;
        return true;
    }
}

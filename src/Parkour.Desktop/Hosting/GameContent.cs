using Parkour.Engine.Content;
using Parkour.Engine.Core;

namespace Parkour.Desktop.Hosting;

/// <summary>Hooks the content folder up to the runtime: scenes and templates come from its files.</summary>
public static class GameContent
{
    public const string DefaultFont = "fonts/DejaVuSans.ttf";
    public const string BoldFont = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>The content folder's scenes and templates as a source of the runtime; null without a folder.</summary>
    public static ContentLibrary? Attach(Runtime runtime, string? contentRoot)
    {
        if (contentRoot == null)
        {
            runtime.Log.Info("No content folder found; only built-in scenes are available");
            return null;
        }
        ContentLibrary library = Parkour.Game.ParkourGame.OpenContent(runtime, contentRoot);
        runtime.Resources.AddSource(library);
        return library;
    }

    /// <summary>A content-relative path as a file path, or null when there is no content folder.</summary>
    public static string? Resolve(string? contentRoot, string relative)
        => contentRoot == null ? null : Path.Combine(contentRoot, relative.Replace('\\', '/').TrimStart('/'));
}

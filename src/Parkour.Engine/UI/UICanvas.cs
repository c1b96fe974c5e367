using Parkour.Engine.Scene;

namespace Parkour.Engine.UI;

/// <summary>
/// The root of a user interface drawn over the world. Its tree is laid out at the reference size and scaled
/// to the window; canvases with a higher <see cref="SortOrder"/> draw over (and take clicks before) lower ones.
/// </summary>
public sealed class UICanvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public int SortOrder { get; set; }
}

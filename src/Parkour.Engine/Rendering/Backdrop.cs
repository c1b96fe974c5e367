using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Rendering;

public enum BackdropStyle { Hills, Mountains, Trees, City }

/// <summary>
/// One distant silhouette band behind the level. Its outline is laid out in world units and slides by
/// <see cref="Parallax"/> of the camera's movement: 0 stays put on screen, 1 moves with the course.
/// </summary>
public sealed class BackdropLayer
{
    public BackdropStyle Style = BackdropStyle.Hills;
    public Color Color = new(0.45f, 0.62f, 0.50f);
    /// <summary>Colour at the bottom of the screen; the band fades into it (haze, shadow).</summary>
    public Color BottomColor = new(0.38f, 0.55f, 0.44f);
    /// <summary>Lit windows for a city; a clear colour draws none.</summary>
    public Color WindowColor = Color.clear;
    /// <summary>Height of the band's foot, in world units, when the camera is at height 0.</summary>
    public float BaseY = -2f;
    /// <summary>How high the outline rises above the foot.</summary>
    public float Height = 4f;
    /// <summary>Width of one hill, tree or building.</summary>
    public float Wavelength = 12f;
    public float Parallax = 0.2f;
    /// <summary>Shifts the outline so that two bands of one style do not match.</summary>
    public float Seed;

    /// <summary>The outline's height above the foot at layer position x: 0…<see cref="Height"/>.</summary>
    public float OutlineAt(float x)
    {
        float w = MathF.Max(0.01f, Wavelength);
        float k = x / w;
        switch (Style)
        {
            case BackdropStyle.Mountains:
            {
                // Peaks: folded waves give sharp tops and wide valleys.
                float a = 1f - MathF.Abs(MathF.Sin(k * MathF.PI * 0.5f + Seed));
                float b = 1f - MathF.Abs(MathF.Sin(k * MathF.PI * 1.3f + Seed * 1.7f));
                return Height * GameMath.Clamp(0.15f + 0.55f * a + 0.3f * b * b, 0f, 1f);
            }
            case BackdropStyle.Trees:
            case BackdropStyle.City:
            {
                int cell = (int)MathF.Floor(k);
                return Height * (0.45f + 0.55f * Hash(cell));
            }
            default:
            {
                float t = 0.55f + 0.3f * MathF.Sin(k * MathF.Tau + Seed) + 0.15f * MathF.Sin(k * MathF.Tau * 2.3f + Seed * 2.1f);
                return Height * GameMath.Clamp(t, 0f, 1f);
            }
        }
    }

    /// <summary>A steady 0…1 value per cell (a building's height, a tree's size).</summary>
    public float Hash(int cell)
    {
        uint h = unchecked((uint)cell * 0x9E3779B1u ^ (uint)(Seed * 1000f) * 0x85EBCA77u);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        return (h & 0xFFFF) / 65535f;
    }
}

/// <summary>Distant silhouettes drawn over the sky and behind everything else, far bands first.</summary>
public sealed class Backdrop : Component
{
    public List<BackdropLayer> Layers { get; set; } = new();
}

using Parkour.Engine.Numerics;

namespace Parkour.Game.Presentation;

/// <summary>A movement state the body knows, and where the body sits under its pivot while it plays.</summary>
public sealed class SpriteAnimation
{
    public string m_Name = "";
    public Vec3 m_Offset;
}

/// <summary>Which clip to show for a state that has none of its own.</summary>
public sealed class SpriteAnimationFallback
{
    public string m_State = "";
    public string m_Clip = "";
}

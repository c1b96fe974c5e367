using Parkour.Engine.Scene;

namespace Parkour.Game.Input;

/// <summary>Carried by some runner templates; does nothing and nothing depends on it.</summary>
public sealed class PlayerInputReader : Component
{
}

using Parkour.Engine.Scene;

namespace Parkour.Game.GameFlow;

/// <summary>A marker volume with no behaviour of its own; respawn points are made with <see cref="RespawnPointSetter"/>.</summary>
public sealed class CheckPoint : Component { }

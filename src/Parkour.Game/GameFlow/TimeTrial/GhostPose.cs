using Parkour.Engine.Numerics;

namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>Where the runner was at one physics step: its position, which way it faced, and its movement state.</summary>
public readonly record struct GhostPose(Vec3 Position, bool FacingLeft, string State);

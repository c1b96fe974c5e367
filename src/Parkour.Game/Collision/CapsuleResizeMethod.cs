namespace Parkour.Game.Collision;

/// <summary>Which part of the capsule stays put when its length changes.</summary>
public enum CapsuleResizeMethod
{
    /// <summary>The centre stays; both sphere centres move.</summary>
    FromCenter = 0,
    /// <summary>The lower sphere centre stays.</summary>
    FromBottom = 1,
    /// <summary>The upper sphere centre stays.</summary>
    FromTop = 2,
    /// <summary>As a restore method: restore the way the resize was made. As a resize method: leave the position alone.</summary>
    None = 3,
}

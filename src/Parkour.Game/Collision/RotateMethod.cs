namespace Parkour.Game.Collision;

/// <summary>The pivot the capsule turns about.</summary>
public enum RotateMethod
{
    FromCenter = 0,
    FromBottom = 1,
    FromTop = 2,
}

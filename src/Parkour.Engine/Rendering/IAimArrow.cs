namespace Parkour.Engine;

/// <summary>
/// A component whose arrow object is drawn as an aim arrow: pointing along the arrow's depth axis, as long as
/// its depth scale, hidden while the arrow object is inactive.
/// </summary>
public interface IAimArrow
{
    Transform? ArrowTransform { get; }
}

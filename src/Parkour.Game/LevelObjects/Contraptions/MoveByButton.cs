/*
 * Each physics step carries the platform towards the way-point at TargetIndex and, on arrival,
 * picks the next index from Direction and the end-of-path flags. Start settles the path and, if
 * asked, the starting position; FixedUpdate then asks Permitted whether to move at all. StartMove
 * and StopMove only set a flag, which counts only while no Activator is assigned.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Presentation;

namespace Parkour.Game.LevelObjects;

/// <summary>
/// Moves a platform along way-points, back and forth, in a loop or restarting from the first, while allowed: by a
/// watched button (held, or pressed once) or by <see cref="StartMove"/> / <see cref="StopMove"/>.
/// </summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class MoveByButton : Component
{
    public bool WasPressedOnce;
    public bool HasToBePressed;
    public InGameButton? Activator;
    public bool Moving;
    public GameObject? Platform;
    public Transform[] Path = [];
    public int Direction;
    public int TargetIndex;
    public float Speed;
    public bool ResetAfterEnding;
    public bool GoToFirstWhenEnd;
    public Transform? PathParent;
    public bool UsePathParent;
    public bool StartAtIndexZero;
    public bool DestroyAfterReachDestination;
    public bool StopAfterEnding;

    protected override void Start()
    {
        if (UsePathParent && PathParent != null) Path = PathParent.Children.ToArray();
        if (StartAtIndexZero && Path.Length > 0 && Platform.IsAlive()) Platform!.Transform.Position = Path[0].Position;
        if (Platform.IsAlive()) FixedUpdateRenderInterpolator.SmoothDrawingOf(Platform!.Transform);
    }

    public void StartMove() => Moving = true;
    public void StopMove() => Moving = false;

    private bool Permitted()
    {
        if (Activator == null) return Moving;
        if (HasToBePressed) return Activator.IsPressed;
        // The press is latched and nothing here clears it, so the platform keeps moving after the
        // button is let go.
        if (Activator.IsPressed) WasPressedOnce = true;
        return WasPressedOnce;
    }

    protected override void FixedUpdate()
    {
        // With fewer than two way-points there is no path: the platform stays where it is.
        if (Path.Length < 2 || !Platform.IsAlive() || !Permitted()) return;
        // TargetIndex is a public field, so a value outside the path is pulled to the nearest end
        // before it is used.
        TargetIndex = GameMath.Clamp(TargetIndex, 0, Path.Length - 1);
        Transform platform = Platform!.Transform;
        Vec3 target = Path[TargetIndex].Position;
        platform.Position = Vec3.MoveTowards(platform.Position, target, Speed * Clock.FixedDeltaTime);
        if (platform.Position != target || StopAfterEnding) return;

        if (DestroyAfterReachDestination) Runtime.Destroy(Platform);
        int next = TargetIndex + Direction;
        // With four way-points and Direction 1, arriving at index 3 gives next 4: GoToFirstWhenEnd
        // makes it 0, otherwise Direction becomes -1 and next 2.
        if (next >= Path.Length || next < 0)
        {
            if (ResetAfterEnding)
            {
                platform.Position = Path[0].Position;
                // The platform now stands on way-point 0, so it heads for 1, which exists because
                // shorter paths returned above.
                next = 1;
            }
            else if (next >= Path.Length)
            {
                if (GoToFirstWhenEnd) next = 0;
                else { Direction = -1; next = TargetIndex - 1; }
            }
            else
            {
                if (GoToFirstWhenEnd) next = Path.Length - 1;
                else { Direction = 1; next = TargetIndex + 1; }
            }
        }
        TargetIndex = next;
    }
}

using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>Drawing pieces that level objects lay out for themselves from their own sizes.</summary>
internal static class LookParts
{
    /// <summary>A drawn box under a parent, centred at a local point.</summary>
    public static ShapeRenderer Box(Transform a_Parent, string a_Name, Vec3 a_Center, Vec3 a_Size, Color a_Color)
    {
        GameObject part = a_Parent.GameObject.Runtime.CreateObject(a_Name, a_Parent);
        part.Transform.LocalPosition = a_Center;
        ShapeRenderer shape = part.AddComponent<ShapeRenderer>();
        shape.Shape = Shape.Box;
        shape.Size = a_Size;
        shape.Color = a_Color;
        return shape;
    }

    /// <summary>The object's box collider, made a trigger of the given local size (added when missing).</summary>
    public static BoxCollider TriggerBox(GameObject a_Object, Vec3 a_Size)
    {
        BoxCollider box = a_Object.GetComponent<BoxCollider>() ?? a_Object.AddComponent<BoxCollider>();
        box.Size = a_Size;
        box.IsTrigger = true;
        return box;
    }
}

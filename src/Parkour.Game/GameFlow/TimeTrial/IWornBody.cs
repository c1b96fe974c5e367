using Parkour.Engine.Content;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>
/// A runner's jointed body as the ghost copies it: the template it was built from, where it stands under its
/// pivot, and the pivot itself, mirrored to face left.
/// </summary>
public interface IWornBody
{
    IObjectTemplate? BodyTemplate { get; }
    Vec3 BodyOffset { get; }
    GameObject? Body { get; }
    Transform Transform { get; }
}

/// <summary>The clip player of a body: plays the clip of a movement state by the state's name.</summary>
public interface IBodyClips
{
    bool Enabled { get; set; }
    void StartAnimation(string a_Name);
}

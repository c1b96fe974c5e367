using Parkour.Engine.Core;
using Parkour.Engine.Scene;

namespace Parkour.Game.GameFlow.Menus;

/// <summary>Remembers the name of the scene it started in.</summary>
public sealed class GetScene : Component
{
    public string scene = "";

    protected override void Start() => scene = Runtime.Scenes.ActiveSceneName;
}

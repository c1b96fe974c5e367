using System.Globalization;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;

namespace Parkour.Game.GameFlow.Menus;

/// <summary>The panel holding the character tiles: shows the star total, the currency they cost.</summary>
public sealed class ShopBehaviour : Component
{
    public UIText? stars;

    protected override void OnEnable() => UpdateText();

    public void UpdateText()
    {
        if (stars != null) stars.Text = (GameController.Of(Runtime)?.totalStars ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void destroyShop() => Runtime.Destroy(GameObject);

    /// <summary>Chooses a character and closes the shop; a locked one is not chosen.</summary>
    public void CharSelectedEndLevel(string name)
    {
        GameController.Of(Runtime)?.SelectCharacter(name);
        destroyShop();
    }
}

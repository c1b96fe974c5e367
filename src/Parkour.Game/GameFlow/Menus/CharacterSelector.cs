using System.Globalization;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;

namespace Parkour.Game.GameFlow.Menus;

/// <summary>
/// A character tile of the shop, named with the character's key ("Tovik", "Spiderman", ...). A locked
/// character shows its price and a buy button; an owned one a select button, and a mark while it is chosen.
/// </summary>
public sealed class CharacterSelector : Component
{
    public string characterName = "";
    public int price;
    public bool unlocked;
    public GameObject? lockedUI;
    public GameObject? unlockedUI;
    public UIText? costText;

    /// <summary>Shown while this character is the one that plays.</summary>
    public GameObject? selectedUI;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        bool chosen = unlocked && GameController.Of(Runtime)?.characterName == characterName;
        if (selectedUI != null && selectedUI.ActiveSelf != chosen) selectedUI.SetActive(chosen);
    }

    public void Refresh()
    {
        characterName = Name;
        if (costText != null) costText.Text = price.ToString(CultureInfo.InvariantCulture);
        unlocked = GameController.Of(Runtime)?.OwnsCharacter(characterName) ?? Runtime.Prefs.GetInt(characterName, 0) != 0;
        lockedUI?.SetActive(!unlocked);
        unlockedUI?.SetActive(unlocked);
    }

    public void buy()
    {
        GameController? game = GameController.Of(Runtime);
        if (game == null || unlocked) return;
        // Too few stars: nothing happens.
        if (!game.BuyCharacter(characterName, price)) return;
        Runtime.FindObjectOfType<ShopBehaviour>()?.UpdateText();
        Runtime.Reports.Raise(RunEventKind.Buy, characterName);
        Refresh();
    }

    public void selectCharacter()
    {
        if (!unlocked || GameController.Of(Runtime)?.SelectCharacter(characterName) != true) return;
        MainMenu? menu = Runtime.FindObjectOfType<MainMenu>();
        if (menu != null) menu.ShowWorlds();
        else Runtime.FindObjectOfType<ShopBehaviour>()?.destroyShop();
    }

    public void closeShop() { }
}

namespace Parkour.Game.GameFlow;

/// <summary>Characters owned, bought for stars and chosen to play as.</summary>
public sealed class CharacterShop(ProgressStore a_Progress, PlayState a_Play)
{
    /// <summary>The default character is owned on every start, also after the store was cleared.</summary>
    public void OwnDefault()
    {
        a_Progress.Prefs.SetInt(PreferenceKeys.DefaultCharacter, 1);
        a_Progress.Prefs.Save();
        a_Play.CharacterName = PreferenceKeys.DefaultCharacter;
    }

    public bool Owns(string key) => key.Length > 0 && a_Progress.Prefs.GetInt(key, 0) != 0;

    /// <summary>
    /// Buys a character: the lower total and the ownership are written together and saved once, so an
    /// interrupted save never takes the stars without the character. False (nothing changes) when the
    /// stars are too few or it is owned already.
    /// </summary>
    public bool Buy(string key, int price)
    {
        if (key.Length == 0 || price < 0 || Owns(key) || a_Progress.TotalStars < price) return false;
        a_Progress.TotalStars -= price;
        a_Progress.Prefs.SetInt(PreferenceKeys.Total, a_Progress.TotalStars);
        a_Progress.Prefs.SetInt(key, 1);
        a_Progress.Prefs.Save();
        return true;
    }

    /// <summary>Plays as a character from the next level on; only an owned one can be chosen.</summary>
    public bool Select(string key)
    {
        if (!Owns(key)) return false;
        a_Play.CharacterName = key;
        return true;
    }
}

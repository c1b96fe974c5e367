namespace Parkour.Game.Settings;

/// <summary>
/// The keys and pad buttons of one control, by their table names ("Space", "South"); a list that is null is the
/// binding table's own.
/// </summary>
public sealed record PlayerKeys(IReadOnlyList<string>? Keys, IReadOnlyList<string>? Pad);

/// <summary>
/// What one player chose for their desktop: volumes, display, the last skin, the assists and the controls they
/// rebound. Every value is kept in its range by its setter, so a record never holds what the game cannot use.
/// </summary>
public sealed class PlayerSettings
{
    public const int VolumeStep = 10;
    public const int MaximumVolume = 100;
    public const int MinimumGameSpeed = 50;
    public const int FullGameSpeed = 100;
    public const int GameSpeedStep = 10;
    public const int MaximumExtraAirJumps = 2;
    public const string DefaultSkin = "Tovik";

    private int m_MusicVolume = 80;
    private int m_EffectsVolume = 100;
    private int m_GameSpeed = FullGameSpeed;
    private int m_ExtraAirJumps;
    private string m_Skin = DefaultSkin;

    public int MusicVolume { get => m_MusicVolume; set => m_MusicVolume = Volume(value); }
    public int EffectsVolume { get => m_EffectsVolume; set => m_EffectsVolume = Volume(value); }
    public bool Fullscreen { get; set; }
    public bool Vsync { get; set; } = true;

    /// <summary>The last chosen skin's key; the game still checks it is owned before wearing it.</summary>
    public string Skin { get => m_Skin; set => m_Skin = string.IsNullOrWhiteSpace(value) ? DefaultSkin : value; }

    /// <summary>How fast the game's clock runs in a level, in percent.</summary>
    public int GameSpeed
    {
        get => m_GameSpeed;
        set => m_GameSpeed = Math.Clamp(value / GameSpeedStep * GameSpeedStep, MinimumGameSpeed, FullGameSpeed);
    }

    public bool Invincible { get; set; }
    public int ExtraAirJumps { get => m_ExtraAirJumps; set => m_ExtraAirJumps = Math.Clamp(value, 0, MaximumExtraAirJumps); }
    public bool WideJumpWindows { get; set; }

    /// <summary>Only the controls the player changed, by control name, in name order.</summary>
    public SortedDictionary<string, PlayerKeys> Bindings { get; } = new(StringComparer.Ordinal);

    public static bool IsVolume(int value) => value is >= 0 and <= MaximumVolume && value % VolumeStep == 0;
    public static bool IsGameSpeed(int value) => value is >= MinimumGameSpeed and <= FullGameSpeed && value % GameSpeedStep == 0;

    private static int Volume(int value) => Math.Clamp(value / VolumeStep * VolumeStep, 0, MaximumVolume);

    public PlayerSettings Copy()
    {
        var copy = new PlayerSettings
        {
            MusicVolume = MusicVolume, EffectsVolume = EffectsVolume, Fullscreen = Fullscreen, Vsync = Vsync, Skin = Skin,
            GameSpeed = GameSpeed, Invincible = Invincible, ExtraAirJumps = ExtraAirJumps, WideJumpWindows = WideJumpWindows,
        };
        foreach ((string control, PlayerKeys keys) in Bindings) copy.Bindings[control] = keys;
        return copy;
    }
}

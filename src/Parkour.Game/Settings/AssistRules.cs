namespace Parkour.Game.Settings;

/// <summary>
/// What the assists of a player's settings do to the game. Each is off by default; a run played with any of them
/// on is an assisted run: its stars and score count, its time is never a level's best.
/// </summary>
public static class AssistRules
{
    public const string GameSpeed = "gameSpeed";
    public const string Invincible = "invincible";
    public const string ExtraAirJumps = "extraAirJumps";
    public const string WideJumpWindows = "wideJumpWindows";

    /// <summary>How much longer the jump buffer and the grace time off an edge last with wider jump windows.</summary>
    public const float WideJumpWindowScale = 2f;

    public static bool IsAssisted(PlayerSettings s)
        => s.GameSpeed != PlayerSettings.FullGameSpeed || s.Invincible || s.ExtraAirJumps > 0 || s.WideJumpWindows;

    /// <summary>The assists that are on, by their settings keys, in the order the settings list them.</summary>
    public static IReadOnlyList<string> ActiveNames(PlayerSettings s)
    {
        var names = new List<string>(4);
        if (s.GameSpeed != PlayerSettings.FullGameSpeed) names.Add(GameSpeed);
        if (s.Invincible) names.Add(Invincible);
        if (s.ExtraAirJumps > 0) names.Add(ExtraAirJumps);
        if (s.WideJumpWindows) names.Add(WideJumpWindows);
        return names;
    }

    /// <summary>The game clock's speed in a level: 1 is as designed.</summary>
    public static float SpeedFactor(PlayerSettings s) => s.GameSpeed / (float)PlayerSettings.FullGameSpeed;

    /// <summary>What the jump buffer and the grace time are multiplied by.</summary>
    public static float JumpWindowScale(PlayerSettings s) => s.WideJumpWindows ? WideJumpWindowScale : 1f;

    /// <summary>The settings in force as a report shows them: every value but the bindings, by its file key.</summary>
    public static IReadOnlyList<KeyValuePair<string, object?>> InForce(PlayerSettings s) =>
    [
        new("musicVolume", s.MusicVolume),
        new("effectsVolume", s.EffectsVolume),
        new("fullscreen", s.Fullscreen),
        new("vsync", s.Vsync),
        new("skin", s.Skin),
        new(GameSpeed, s.GameSpeed),
        new(Invincible, s.Invincible),
        new(ExtraAirJumps, s.ExtraAirJumps),
        new(WideJumpWindows, s.WideJumpWindows),
        new("reboundControls", s.Bindings.Keys.ToArray()),
    ];
}

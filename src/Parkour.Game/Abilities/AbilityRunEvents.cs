namespace Parkour.Game.Abilities;

/// <summary>Run-report events of the abilities.</summary>
public static class AbilityRunEvents
{
    /// <summary>A module became the running one; the detail is its module name.</summary>
    public const string Ability = "ability";
}

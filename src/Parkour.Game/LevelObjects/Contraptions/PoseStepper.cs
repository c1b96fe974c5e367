namespace Parkour.Game.LevelObjects;

/// <summary>The pose list walk shared by the turning and growing blocks: one pose further per start.</summary>
internal static class PoseStepper
{
    /// <summary>The entry after <paramref name="index"/>: past the end, back to the first or to the second-to-last.</summary>
    public static int Next(int index, int count, bool returnToFirst)
    {
        int next = index + 1;
        if (next >= count) next = returnToFirst ? 0 : next - 2;
        return next < 0 ? 0 : next;
    }
}

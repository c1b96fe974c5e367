using Parkour.Desktop.Cli;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;

namespace Parkour.Desktop.Making;

/// <summary>
/// `--check LEVEL.json [--input-script SCRIPT]`: a level file checked without a window. It must load with no content
/// error and have what a level needs (camera set-up, start points, a finish, at most 19 stars, bounds that hold it);
/// with a script it is played, and one line says how that went. Nothing is kept.
/// </summary>
internal static class LevelCheckCommand
{
    public static int Run(CommandLineOptions options, string? contentRoot, InputBindings bindings, InputScript? script, TextWriter stdout, TextWriter stderr)
    {
        string path = options.Check!;
        FileKind kind = FileKinds.OfTarget(path);
        if (kind == FileKind.Missing) return Bad(stderr, $"--check: {path}: no such level file");
        if (kind != FileKind.Regular) return Bad(stderr, $"--check: {path}: not a regular file");
        if (!path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return Bad(stderr, $"--check: {path}: a level file is a .json file");
        if (contentRoot == null) return Bad(stderr, "--check: no content folder: the game's templates are needed to read a level");

        TrialResult result = LevelTrial.Run(path, contentRoot, bindings, script);
        foreach (string p in result.Problems) stdout.WriteLine(p);
        if (result.PlayLine != null) stdout.WriteLine($"{path}: {result.PlayLine}");
        else if (result.Problems.Count == 0) stdout.WriteLine($"{path}: ok");
        return result.Passed ? ExitCodes.Ok : ExitCodes.Failure;
    }

    private static int Bad(TextWriter stderr, string message)
    {
        stderr.WriteLine(message);
        return ExitCodes.BadArguments;
    }
}

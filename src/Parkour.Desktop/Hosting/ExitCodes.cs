namespace Parkour.Desktop.Hosting;

/// <summary>What a run of the game tells the shell that started it.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>No display, a check that failed, or an unhandled failure.</summary>
    public const int Failure = 1;
    /// <summary>Bad arguments, or a script or file named on the command line that does not read.</summary>
    public const int BadArguments = 2;
}

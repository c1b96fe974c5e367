/*
 * Writes one line to the console and exits with code 0, whatever the arguments.
 */
namespace Parkour.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Parkour");
        return 0;
    }
}

/*
 * Passes the arguments and console writers to TourApp.Run, whose return value becomes the process
 * exit code.
 */
namespace DorvaneTour.App;

public static class Program
{
    public static int Main(string[] args) => TourApp.Run(args, Console.Out, Console.Error);
}

using Kavo.Host.Cli;

namespace Kavo.Host;

internal static class Program
{
    private static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("kavo: " + e.Message);
            return 2;
        }
        if (options.Verb == HostVerb.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        Console.Error.WriteLine("kavo: this build has no desktop application yet");
        return 1;
    }
}

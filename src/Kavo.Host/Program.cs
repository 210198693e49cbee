/*
 * Runs the command line host: the arguments are parsed into options, and the chosen verb decides
 * which method does the work and supplies the process's exit code. Unusable arguments, a scenario
 * that cannot be played and a bundle that cannot be packed print a line starting with "kavo:" to
 * standard error and give 2. Verbs without an arm of their own, the demo among them, fall through
 * to Play, which prepares the content before it reads the scenario for good.
 */
using Kavo.Host.App;
using Kavo.Host.Cli;
using Kavo.Host.Scenarios;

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
        // Kept apart from the parsing above, so an ArgumentException thrown while a verb runs is
        // not reported here as a bad command line.
        try
        {
            return options.Verb switch
            {
                HostVerb.Help => Help(),
                HostVerb.Content => Content(options.OutputDirectory!),
                HostVerb.Bundle => Bundle(options.BundleSource!, options.OutputDirectory!),
                HostVerb.Edit => new Editor.EditorApplication(options, ContentStore.Ensure(options.ContentDirectory ?? ContentStore.DefaultDirectory, Console.Out)).Run(),
                _ => Play(options),
            };
        }
        catch (ScenarioException e)
        {
            Console.Error.WriteLine("kavo: " + e.Message);
            return 2;
        }
    }

    private static int Help()
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }

    private static int Content(string outputDirectory)
    {
        Console.WriteLine($"kavo: generating the sample content into {Path.GetFullPath(outputDirectory)}");
        Console.WriteLine(ContentStore.Generate(outputDirectory, Console.Out));
        return 0;
    }

    private static int Bundle(string directory, string bundlePath)
    {
        if (!Directory.Exists(directory))
        {
            Console.Error.WriteLine($"kavo: no directory '{directory}' to pack");
            return 2;
        }
        try
        {
            Kavo.Engine.AssetBundleBuilder.Pack(directory, bundlePath);
        }
        catch (ArgumentException e)
        {
            // An entry name that cannot go into a bundle (absolute, "..", repeated).
            Console.Error.WriteLine("kavo: " + e.Message);
            return 2;
        }
        Console.WriteLine($"kavo: packed {directory} into {Path.GetFullPath(bundlePath)}");
        return 0;
    }

    private static int Play(HostOptions options)
    {
        bool demo = options.Verb == HostVerb.Demo;
        // A bad scenario is refused before anything is built or started.
        if (!demo) ScenarioParser.ParseFile(options.ScenarioPath!, "");
        // The order matters: the content root comes from the ensured content, and the final parse
        // writes that root into the steps in place of "$content". The check above ran with an
        // empty directory, turning "$content/a" into "/a", so its result is dropped.
        var content = ContentStore.Ensure(options.ContentDirectory ?? ContentStore.DefaultDirectory, Console.Out);
        string root = HostApplication.ContentRoot(options, content);
        var scenario = demo ? ScenarioParser.Parse(DemoScenario.Json, root, "demo") : ScenarioParser.ParseFile(options.ScenarioPath!, root);
        if (demo && options.AvatarPath is { } avatar)
            scenario = AvatarDemoSteps.With(scenario, avatar, root, problem => Console.Error.WriteLine($"kavo: --avatar {avatar}: {problem}"));
        return new HostApplication(options, content, scenario, loop: demo).Run();
    }
}

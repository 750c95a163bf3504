namespace Inkfoil.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (!args.Contains("--sandbox")) return 0;
        try
        {
            return SandboxRunner.Run(SandboxRunner.Parse(args));
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }
}

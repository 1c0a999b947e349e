/*
 * Prints a fixed notice, then returns 1 without arguments, otherwise 2.
 */
namespace Exhibition.Launcher;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("exhibition: the verbs are being built");
        return args.Length == 0 ? 1 : 2;
    }
}

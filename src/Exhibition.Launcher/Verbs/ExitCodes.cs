/*
 * Names the exit codes that verbs return, with 0 for success.
 */
namespace Exhibition.Launcher.Verbs;

public static class ExitCodes
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int Usage = 2;
    public const int NotAvailable = 3;
}

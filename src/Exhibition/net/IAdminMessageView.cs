namespace Exhibition.Net;

/// <summary>The client's admin message screen: shows a broadcast from an administrator for a while.</summary>
public interface IAdminMessageView
{
    void ShowMessage(string message);
}

namespace Exhibition.Net;

/// <summary>The client's admin message screen: shows a broadcast from an administrator for <c>duration</c> seconds.</summary>
public interface IAdminMessageView
{
    void ShowMessage(string message, float duration);
}

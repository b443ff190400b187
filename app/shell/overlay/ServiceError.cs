namespace Lumvex.App.Shell.Overlay;

/// <summary>The texts and toast of a failed call to the service, alike on every screen.</summary>
public static class ServiceError
{
    /// <summary>Shows a service error as a toast.</summary>
    public static void Toast(string? error) => ToastManager.MakeToast(Text(error));

    /// <summary>The error as the service gave it, else the connection advice.</summary>
    public static string Text(string? error) =>
        string.IsNullOrEmpty(error) ? StringManager.GetString("account.network_error") : error;

    /// <summary>What failed (<paramref name="whatKey"/>, a text key) over why.</summary>
    public static string RetryText(string whatKey, string? error) => StringManager.GetString(whatKey) + "\n" + Text(error);
}

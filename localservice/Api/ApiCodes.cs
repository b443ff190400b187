namespace Lumvex.LocalService.Api;

/// <summary>
/// Reply codes. The app treats 200, 406, 1013 and 1101-1103 as success, so none of those is ever used
/// for a failure here.
/// </summary>
public static class ApiCodes
{
    public const int Ok = 200;
    /// <summary>The body or a query pair is malformed, or a value is out of range.</summary>
    public const int BadRequest = 1000;
    /// <summary>The mid and token of an after-login call are missing or do not belong together.</summary>
    public const int NotSignedIn = 1001;
    /// <summary>No such API path.</summary>
    public const int UnknownPath = 1002;
    /// <summary>The thing asked for does not exist.</summary>
    public const int NotFound = 1003;
    /// <summary>A nickname or e-mail address that someone else already has.</summary>
    public const int Taken = 1004;
    /// <summary>Wrong e-mail or password.</summary>
    public const int WrongCredentials = 1005;
    /// <summary>An upload that is too large, has too many parts or carries a picture that is not PNG.</summary>
    public const int UploadRefused = 1006;
    /// <summary>The service is in maintenance (the gateway says so).</summary>
    public const int Maintenance = 1007;
    /// <summary>The app's version is below the gateway's minimum.</summary>
    public const int UpdateRequired = 1008;
    /// <summary>The account may not do this (for example signing up an account that is not a guest).</summary>
    public const int NotAllowed = 1009;
    /// <summary>Something broke inside the service.</summary>
    public const int InternalError = 1099;
}

/// <summary>A failure reply: the code and the readable text that the app shows as a toast.</summary>
public sealed class ApiError(int code, string status) : Exception(status)
{
    public int Code { get; } = code;
    public string Status { get; } = status;
}

using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>Told the outcome of a sign-in.</summary>
public interface IAuthListener
{
    void OnAuthenticationResult(bool success);
}

/// <summary>
/// Signs the local player in to the social gaming service and keeps the last known status. Requests are
/// spaced: one is sent when none was sent yet or when more than <see cref="REFRESH_COOLDOWN"/> seconds of
/// running time have passed since the last, so returning to the menu can sign a player in again without
/// flooding the service.
/// </summary>
public static class Authentication
{
    // The status names are the service's own, lower case included.
#pragma warning disable CS8981
    public enum state
#pragma warning restore CS8981
    {
        IDLE = 0,
        AUTHENTICATING = 1,
        FAILED = 2,
        SUCCESS = 3,
    }

    public const float REFRESH_COOLDOWN = 30f;

    public static state s_status = state.IDLE;

    /// <summary>Running time of the last request sent; null while none was.</summary>
    public static float? s_lastRefresh;

    public static readonly List<IAuthListener> s_loginListeners = new();

    public static void ResetStatics()
    {
        s_status = state.IDLE;
        s_lastRefresh = null;
        s_loginListeners.Clear();
    }

    public static void Authenticate()
    {
        if (isWorking())
        {
            return;
        }

        if (isAuthenticated())
        {
            BWDebug.Log("Authentication: already authenticated");
            if (s_status != state.SUCCESS)
            {
                SetStatus(state.SUCCESS);
            }

            NotifyListeners();
            return;
        }

        var now = RunningTime();
        if (s_lastRefresh is { } last && now - last <= REFRESH_COOLDOWN)
        {
            BWDebug.LogWarning("Authentication::Authenticate: cooldown not over: " + (now - last));
            SetStatus(state.FAILED);
            NotifyListeners();
            return;
        }

        BWDebug.Log("Authentication: authenticating");
        s_lastRefresh = now;
        SetStatus(state.AUTHENTICATING);
        Services.Social.SignIn(OnAuthenticationResult);
    }

    public static bool isWorking() => s_status == state.AUTHENTICATING;

    public static bool isAuthenticated() => Services.Social.IsSignedIn;

    public static void RegisterListener(IAuthListener listener) => s_loginListeners.Add(listener);

    public static void NotifyListeners()
    {
        var success = s_status == state.SUCCESS;
        foreach (var listener in s_loginListeners.ToArray())
        {
            listener.OnAuthenticationResult(success);
        }
    }

    public static void OpenLeaderBoard() => _ = isAuthenticated();

    private static float RunningTime() => (float)(Runtime.Current?.Time.RealTimeSinceStartup ?? 0d);

    private static void SetStatus(state status)
    {
        BWDebug.Log("Authentication::SetStatus: from " + s_status + " to " + status);
        s_status = status;
    }

    private static void OnAuthenticationResult(bool success)
    {
        if (success)
        {
            BWDebug.Log("Authentication: Success!");
            SetStatus(state.SUCCESS);
        }
        else
        {
            BWDebug.LogWarning("Authentication: Failed to authenticate");
            SetStatus(state.FAILED);
        }

        NotifyListeners();
    }
}

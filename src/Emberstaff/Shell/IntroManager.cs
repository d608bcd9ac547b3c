using System.Globalization;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Shell;

/// <summary>
/// The intro scene: signs in to the games service, gates the app on the remote game version, loads the main
/// scene and enters it on a tap once the load is ready and the sign-in attempt has ended. A sign-in that does not
/// answer within <see cref="SignInTimeoutSeconds"/> counts as failed, so the intro never hangs on the service.
/// </summary>
public sealed class IntroManager : Behaviour
{
    public const string VersionCheckText = "VersionCheck...";
    public const string LoadingTextValue = "LOADING...";
    public const string TouchToStartText = "TOUCH TO START";
    public const string VersionKey = "GameVersion";
    public const float SignInTimeoutSeconds = 10f;

    public UIText? LoadingText;

    public bool isComplete;

    public UIImage? Fade_img;

    public Template? versionPopUp;

    public float webGameVersion;

    public float curGameVersion;

    public SceneObject? Canvas;

    public bool isGoogle;

    private IRemoteSettings? remote;
    private bool subscribed;
    private int signInAttempt;
    private float past_time;
    private float percentage;

    public override void Awake()
    {
        SetText(VersionCheckText);
        remote = Context.Services.RemoteSettings;
        if (remote != null)
        {
            remote.FetchCompleted += ApplyRemoteSettings;
            subscribed = true;
            remote.Fetch();
        }
        else
        {
            Log.Warning("There is no remote-settings service; the version check is skipped", "intro");
            StartCoroutine(LoadScene(SceneNames.Main));
        }

        OnLogin();
    }

    public override void OnDestroy() => Unsubscribe();

    public override void Update()
    {
        // asked every frame until a fresh answer has decided the gate (the client coalesces the requests)
        if (subscribed)
        {
            remote?.Fetch();
        }

        if (isComplete && isGoogle)
        {
            SetText(TouchToStartText);
            if (Context.Input.PressedThisFrame)
            {
                isComplete = false;
                ChangeScene();
            }
        }
    }

    public void OnLogin()
    {
        var games = Context.Services.Games;
        if (games == null)
        {
            Log.Info("Fall", "intro");
            isGoogle = true;
            return;
        }

        // a player already signed in has nothing to wait for
        if (games.IsSignedIn)
        {
            isGoogle = true;
            return;
        }

        var attempt = ++signInAttempt;
        StartCoroutine(SignInDeadline(attempt));
        games.SignIn(ok =>
        {
            if (attempt != signInAttempt || isGoogle || !IsAlive)
            {
                return;
            }

            Log.Info(ok ? "Success : " + games.PlayerName : "Fall", "intro");
            isGoogle = true;
        });
    }

    public void ApplyRemoteSettings(ConfigOrigin origin)
    {
        switch (origin)
        {
            case ConfigOrigin.Default:
                Log.Info("No settings loaded this session; using default values.", "intro");
                return;
            case ConfigOrigin.Cached:
                Log.Info("No settings loaded this session; using cached values from a previous session.", "intro");
                return;
            case ConfigOrigin.Remote:
                break;
            default:
                return;
        }

        Log.Info("New settings loaded this session; update values accordingly.", "intro");
        webGameVersion = remote?.GetFloat(VersionKey, 0f) ?? 0f;
        var appVersion = Context.Services.Shell.AppVersion;
        if (!float.TryParse(appVersion, NumberStyles.Float, CultureInfo.InvariantCulture, out curGameVersion))
        {
            Log.Error("The app's version \"" + appVersion + "\" is not a number; it cannot match the current version", "intro");
            curGameVersion = float.NaN;
        }

        Log.Info(
            "현재 버전 : " + curGameVersion.ToString(CultureInfo.InvariantCulture) + " 웹버전 : " + webGameVersion.ToString(CultureInfo.InvariantCulture),
            "intro");
        Unsubscribe();

        if (curGameVersion != webGameVersion)
        {
            if (versionPopUp != null && Canvas != null)
            {
                Context.Instantiate(versionPopUp, Canvas);
            }

            return;
        }

        StartCoroutine(LoadScene(SceneNames.Main));
    }

    public void ChangeScene()
    {
        if (Fade_img == null)
        {
            EnterMainScene();
            return;
        }

        Context.Tweens.Fade(Fade_img, 1f, 1f).OnComplete(EnterMainScene);
    }

    /// <summary>
    /// The loading routine. The main scene is built from code when it is entered, so the held-back load has
    /// nothing left to fetch and stands at 90 % at once; the percentage still climbs as it always has, which
    /// keeps "TOUCH TO START" about two seconds after the gate.
    /// </summary>
    public IEnumerator<Wait> LoadScene(string sceneName)
    {
        SetText(LoadingTextValue);
        const float heldBackProgress = 0.9f;
        past_time = 0f;
        percentage = 0f;
        Log.Info("Loading " + sceneName, "intro");
        while (true)
        {
            yield return Wait.Frame;
            past_time += Time.DeltaTime;
            if (percentage < 90f)
            {
                percentage = Lerp(percentage, heldBackProgress * 100f, past_time);
                if (percentage >= 90f)
                {
                    past_time = 0f;
                }
            }
            else
            {
                percentage = Lerp(percentage, 100f, past_time);
                if (percentage == 100f)
                {
                    isComplete = true;
                }
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private IEnumerator<Wait> SignInDeadline(int attempt)
    {
        yield return Wait.RealSeconds(SignInTimeoutSeconds);
        if (attempt == signInAttempt && !isGoogle)
        {
            Log.Warning("The games service did not answer the sign-in within 10 s; going on without it", "intro");
            Log.Info("Fall", "intro");
            isGoogle = true;
        }
    }

    private void EnterMainScene() => Context.LoadScene(SceneNames.Main);

    private void Unsubscribe()
    {
        if (subscribed && remote != null)
        {
            remote.FetchCompleted -= ApplyRemoteSettings;
            subscribed = false;
        }
    }

    private void SetText(string text)
    {
        if (LoadingText != null)
        {
            LoadingText.Text = text;
        }
    }
}

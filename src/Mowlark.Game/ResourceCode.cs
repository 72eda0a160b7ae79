/*
 * Steps a state machine once per frame that leads to the game scene. Awake looks up four helper
 * objects by name and goes back to the main scene if one is missing. Update then moves `state`
 * forward, with `timer` shared by the configuration wait and the delay before a download. The
 * download reports through `connection_status`, which is polled here. A failure parks the machine
 * until the retry button sends it back to the delay, while a success leads to HandOver, which
 * updates and saves the play count before loading the game.
 */
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// The "resource" scene: waits for the remote configuration name, downloads the parameter tables, shows
/// the connection-error window on failure, and hands over to "game".
/// </summary>
public sealed class ResourceCode : Component
{
    public const int STATE_WAIT_CONFIG = -100;
    public const int STATE_DELAY = 0;
    public const int STATE_DOWNLOAD = 1;
    public const int STATE_ERROR = 2;
    public const int STATE_READY = 10;
    public const float CONFIG_WAIT_SECONDS = 10f;
    public const float RETRY_DELAY_SECONDS = 1f;
    public const string ANIM_CONNECT_ERROR_IN = "anim_ui_connect_error_in";
    public const string ANIM_CONNECT_ERROR_OUT = "anim_ui_connect_error_out";

    public int state;
    public float timer;
    public MainCode? mainCode;
    public DataCode? dataCode;
    public UtilityCode? utilityCode;
    public ConnectionCode? connectionCode;
    public SceneObject? objectUIWindowConnectError;
    /// <summary>Plays the window's in and out clips (on the window's parent, so it runs while the window is hidden).</summary>
    public ClipAnimation? animationConnectError;

    /// <summary>
    /// Set when Awake has already asked for another scene; Update must then do nothing, because it
    /// dereferences helpers that may be null.
    /// </summary>
    bool redirected;

    protected override void Awake()
    {
        var scenes = Runtime.Scenes;
        mainCode = scenes.FindObject("MainCode")?.GetComponent<MainCode>();
        dataCode = scenes.FindObject("DataCode")?.GetComponent<DataCode>();
        utilityCode = scenes.FindObject("UtilityCode")?.GetComponent<UtilityCode>();
        connectionCode = scenes.FindObject("ConnectionCode")?.GetComponent<ConnectionCode>();
        if (mainCode == null || dataCode == null || utilityCode == null || connectionCode == null)
        {
            redirected = true;
            scenes.LoadScene(SceneNames.MAIN);
        }
    }

    protected override void Start()
    {
        state = STATE_WAIT_CONFIG;
        timer = CONFIG_WAIT_SECONDS;
        objectUIWindowConnectError?.SetActive(false);
    }

    protected override void Update()
    {
        if (redirected) return;
        var main = mainCode!;
        var connection = connectionCode!;
        float dt = Time.deltaTime;
        switch (state)
        {
            case STATE_WAIT_CONFIG:
                // A missing GACodeRef counts as an empty name, so that case runs through the whole
                // wait and ends with "def".
                main.config_name = main.GACodeRef?.CheckIsRemoteConfigsReary() ?? "";
                if (main.config_name != "")
                {
                    main.GACodeRef?.CallSetCustomDimension01(main.config_name);
                    state = STATE_DELAY;
                    timer = 0;
                    break;
                }
                timer -= dt;
                if (timer <= 0)
                {
                    main.config_name = "def";
                    state = STATE_DELAY;
                    timer = 0;
                }
                break;
            case STATE_DELAY:
                // With the timer at 0 the download starts on the next Update; after a retry it
                // starts about one second later.
                timer -= dt;
                if (timer <= 0)
                {
                    state = STATE_DOWNLOAD;
                    timer = 0;
                    connection.connectionDataTable();
                }
                break;
            case STATE_DOWNLOAD:
                // Any other status leaves the state alone, so the check repeats next frame. Both
                // outcomes call connectionNull only after the status has been read.
                if (connection.connection_status == ConnectionCode.CONNECTION_ERROR)
                {
                    OpenWindowConnectError(true);
                    state = STATE_ERROR;
                    connection.connectionNull();
                }
                else if (connection.connection_status == ConnectionCode.CONNECTION_SUCCESS)
                {
                    state = STATE_READY;
                    connection.connectionNull();
                }
                break;
            case STATE_ERROR:
                break;
            case STATE_READY:
                HandOver();
                break;
        }
    }

    /// <summary>
    /// Runs once, since it leaves `state` at 11, which no case in Update matches.
    /// </summary>
    void HandOver()
    {
        StartupTimeline.Of(Runtime).Mark("parameter tables ready");
        var main = mainCode!;
        var data = dataCode!;
        // The test needs the count from before the increment: a first run sees 0 and takes
        // BREAKTIME_FIRST, then 1 is saved and passed to TenjinEventStart.
        if (main.data_play_count == 0)
        {
            main.breaktime = data.BREAKTIME_FIRST;
            main.GACodeRef?.DLVersion(main.ApplicationVersion);
        }
        else
        {
            main.breaktime = data.BREAKTIME_NORMAL;
        }
        main.data_play_count++;
        main.SaveData(main.data_day_index);
        main.TenjinEventStart(main.data_play_count);
        main.GACodeRef?.TestName(main.config_name);
        // One hand-over: the scene load happens at the end of this frame.
        state = STATE_READY + 1;
        Runtime.Scenes.LoadScene(SceneNames.GAME);
    }

    public void OpenWindowConnectError(bool show)
    {
        if (objectUIWindowConnectError == null) return;
        // Activated for closing too, so that the out clip has a visible window to play on. Without
        // an animation the window is simply switched off.
        objectUIWindowConnectError.SetActive(true);
        animationConnectError?.Play(show ? ANIM_CONNECT_ERROR_IN : ANIM_CONNECT_ERROR_OUT);
        if (!show && animationConnectError == null) objectUIWindowConnectError.SetActive(false);
    }

    public void PushedButtonConnectErrorRetry()
    {
        // Only the error state accepts a retry, so a second press while the window is closing
        // can't restart the delay.
        if (state != STATE_ERROR) return;
        OpenWindowConnectError(false);
        state = STATE_DELAY;
        timer = RETRY_DELAY_SECONDS;
    }

    public void setStatus() { }
}

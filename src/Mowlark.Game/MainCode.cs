using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Persistent controller of "main": frame rules, the save data of all days and its migration, the
/// grass files, the remote configuration name and the break-time counter.
/// </summary>
public sealed partial class MainCode : Component
{
    public DataCode? dataCode;
    public MobileNotificationsCode? mobileNotificationsCode;

    /// <summary>Names of the 16 skin meshes under the player model, by skin index.</summary>
    public string[] strSkinName = Enumerable.Repeat("", DataCode.SKIN_MAX).ToArray();

    public string purchase_price_noads = "price", purchase_title_noads = "title";
    public string purchase_price_vip_pack = "price", purchase_title_vip_pack = "title";
    public string purchase_price_ads_free_pack = "price", purchase_title_ads_free_pack = "title";
    public string purchase_price_fund_manager = "price", purchase_title_fund_manager = "title";
    public string purchase_price_fund_ceo = "price", purchase_title_fund_ceo = "title";
    public string purchase_price_ticket30 = "price", purchase_title_ticket30 = "title";
    public string purchase_price_ticket60 = "price", purchase_title_ticket60 = "title";
    public string purchase_price_ticket105 = "price", purchase_title_ticket105 = "title";
    public string purchase_price_ticket180 = "price", purchase_title_ticket180 = "title";
    public string purchase_price_ticket270 = "price", purchase_title_ticket270 = "title";
    public string purchase_price_ticket780 = "price", purchase_title_ticket780 = "title";

    public string config_name = "";
    public int breaktime;
    public int next_day_new_skin_index = -1;

    /// <summary>Raised at start-up with the saved volume, for the music and effect sources.</summary>
    public event Action<float>? VolumeApplied;

    /// <summary>The application version string that saves are stamped with.</summary>
    public string ApplicationVersion => GameServices.Environment(Runtime).Version;

    DataCode DataCodeRef =>
        dataCode ??= Runtime.Scenes.FindObject("DataCode")?.GetComponent<DataCode>()
            ?? throw new InvalidOperationException("DataCode is missing");

    protected override void Awake()
    {
        Runtime.Clock.TimeScale = 1f;
        Runtime.Clock.TargetFrameRate = 60;
        Runtime.Clock.VSyncCount = 0;
        Runtime.Input.MultiTouchEnabled = false;
    }

    protected override void Start()
    {
        StartUp();
        StartupTimeline.Of(Runtime).Mark("\"main\" start-up done");
        Runtime.Scenes.LoadScene(SceneNames.RESOURCE);
    }

    /// <summary>Loads, migrates and re-saves all 32 days, then applies the saved volume.</summary>
    public void StartUp()
    {
        InitData();
        RepairInterruptedSave();
        firstRunStartUp = Store.GetInt("check") == 0;
        if (firstRunStartUp) MoveStrayGrassFilesAside();
        deferDurableSave = true;
        try
        {
            for (int day = 0; day < DataCode.DAY_MAX; day++)
            {
                LoadData(day);
                LoadGrassData(day);
                if (IsVersionLower(data_version, DataCode.RESET_VERSION))
                {
                    ResetData(RESET_ALL, day);
                    ResetGrassData(day);
                }
                SaveData(day);
                SaveGrassData(day);
            }
        }
        finally
        {
            deferDurableSave = false;
            firstRunStartUp = false;
        }
        // One durable commit for the whole loop: an interrupted start-up leaves the previous save intact.
        CommitSaveUnit();
        VolumeApplied?.Invoke(data_volume);
    }

    /// <summary>Every save field back to zero, arrays freshly allocated.</summary>
    void InitData()
    {
        var zero = new Zeroer();
        VisitGlobal(zero);
        for (int day = 0; day < DataCode.DAY_MAX; day++) VisitDay(zero, day);
        data_grass0 = new byte[DataCode.DAY_MAX, DataCode.GRASS_MAX];
        data_grass1 = new byte[DataCode.DAY_MAX, DataCode.GRASS_MAX];
        data_grass2 = new byte[DataCode.DAY_MAX, DataCode.GRASS_MAX];
        data_version = "";
        breaktime = 0;
        next_day_new_skin_index = -1;
    }

    /// <summary>
    /// True when <paramref name="stored"/> is an older dotted version than <paramref name="reference"/>,
    /// part by part as numbers. A stored value that is empty or not a dotted version counts as older.
    /// </summary>
    public static bool IsVersionLower(string? stored, string reference)
    {
        if (!TryParseVersion(reference, out var r)) throw new ArgumentException("not a dotted version", nameof(reference));
        if (!TryParseVersion(stored, out var s)) return true;
        for (int i = 0; i < Math.Max(s.Length, r.Length); i++)
        {
            long a = i < s.Length ? s[i] : 0, b = i < r.Length ? r[i] : 0;
            if (a != b) return a < b;
        }
        return false;
    }

    static bool TryParseVersion(string? text, out long[] parts)
    {
        parts = [];
        if (string.IsNullOrEmpty(text)) return false;
        var pieces = text.Split('.');
        if (pieces.Length < 2 || pieces.Length > 4) return false;
        var result = new long[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            if (p.Length == 0 || p.Length > 9 || !p.All(char.IsAsciiDigit)) return false;
            result[i] = long.Parse(p, System.Globalization.CultureInfo.InvariantCulture);
        }
        parts = result;
        return true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            Log.Debug("### OnApplicationPause: resume");
            return;
        }
        Log.Debug("### OnApplicationPause: suspend");
        var notifications = mobileNotificationsCode
            ?? Runtime.Scenes.FindObject("MobileNotificationsCode")?.GetComponent<MobileNotificationsCode>();
        if (notifications == null)
        {
            Log.Debug("### no MobileNotificationsCode, reminders not scheduled");
            return;
        }
        notifications.DeleteSendSchedule();
        var now = GameServices.Clock(Runtime).Now;
        int d = FirstReminderDelay(now.Hour * 3600 + now.Minute * 60 + now.Second);
        Log.Debug("### SetSendSchedule:" + d);
        for (int k = 0; k < 7; k++) notifications.SetSendSchedule(d + k * 86400);
    }

    /// <summary>Seconds from a local time of day to the next 21:00:00; 21:00:00 itself goes to the next day.</summary>
    public static int FirstReminderDelay(int secondsOfDay) =>
        secondsOfDay < 75600 ? 75600 - secondsOfDay : 162000 - secondsOfDay;
}

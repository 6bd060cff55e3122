using System.Globalization;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;
using Qorv.Data;
using Qorv.Meta.Shop;

namespace Qorv.App;

/// <summary>
/// Trusted time. The current date comes from the "date" header of a web page; from the moment it arrives
/// the clock counts real elapsed time, so it runs on while the game is paused and never starts ahead.
/// Times are whole seconds of the local wall clock since 1970 (see <see cref="TimeUtils"/>).
/// </summary>
public sealed class TimeManager : SingletonMonoDontDestroy<TimeManager>
{
    public const string ConnectTimeSuccessEvent = GameEvents.ConnectTimeSuccess;
    public const string CheckLimitedOffersRunningEvent = GameEvents.CheckLimitedOffersRunning;
    public const string PauseEvent = GameEvents.Pause;
    public const string QuitEvent = GameEvents.Quit;
    public const string DestroyEvent = GameEvents.Destroy;
    public const string DateHeaderPattern = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    /// <summary>Longest wait between two tries after network errors.</summary>
    public const float MaxRetrySeconds = 60f;
    public const float FirstRetrySeconds = 2f;

    /// <summary>Raised every second with the device's UTC time.</summary>
    public static event Action<DateTime>? onUpdateTime;

    public bool check;
    public PlayerTime? timeData;
    /// <summary>Real seconds since start-up when the server date was parsed.</summary>
    public float timeGetServerTimeSinceLevelLoad;

    private DateTime baseTime;
    private double baseReal;
    private bool counting;
    private bool clockStarted;
    private IDisposable? secondTick;
    private CancellationTokenSource? request;
    // Made in Awake: a copy of the template must not call back into the template.
    private Action<object?>? onConnected;
    private Action<bool>? onPaused;
    private Action? onQuit;
    private Action? onSecond;
    private Func<long>? clockSource;

    /// <summary>The clock: the server date plus the real time since it arrived, else the device time at creation.</summary>
    public DateTime currentTime => counting ? baseTime.AddSeconds(RealNow - baseReal) : baseTime;

    /// <summary>True once the per-second record update runs (after the first successful save of the time).</summary>
    public bool IsClockRunning => clockStarted;

    /// <summary>Network errors in a row of the running request.</summary>
    public int NetworkRetries { get; private set; }

    private static double RealNow => Time.realtimeSinceStartupAsDouble;

    private PlayerTime Record => timeData ??= DataPlayer.GetModule<PlayerTime>();

    protected override void Awake()
    {
        onConnected = _ => SaveTime();
        onPaused = OnApplicationPause;
        onQuit = OnApplicationQuit;
        onSecond = OnSecond;
        clockSource = GetCurrentTime;
        baseTime = ToDeviceLocal(GameServices.Current.DeviceUtcNow());
        EventBus.AddListener(ConnectTimeSuccessEvent, onConnected);
        AppLifecycle.Paused += onPaused;
        AppLifecycle.Quitting += onQuit;
        GameServices.Current.ServerClock = clockSource;
    }

    protected override void Start()
    {
        Record.SetTimeStartOnline(Record.GetCurrentTime());
        check = false;
        timeData = Record;
        secondTick ??= Timers.Every(this, 1f, onSecond!, TimerClock.Unscaled);
    }

    // Stands in for the singleton base's destroy hook: this manager leaves no quitting mark.
    protected override void OnDestroy()
    {
        request?.Cancel();
        if (onConnected is not null) EventBus.RemoveListener(ConnectTimeSuccessEvent, onConnected);
        AppLifecycle.Paused -= onPaused;
        AppLifecycle.Quitting -= onQuit;
        if (GameServices.Current.ServerClock == clockSource) GameServices.Current.ServerClock = null;
        EventBus.Emit(DestroyEvent);
    }

    /// <summary>Seconds of the clock, or -1 until the server date has arrived.</summary>
    public long GetCurrentTime() => check ? TimeUtils.TotalSecondTimeStamp(currentTime) : -1;

    /// <summary>Seconds from now until <paramref name="t"/> (t + 1 before the server date).</summary>
    public float GetTotalSecond(long t) => t - GetCurrentTime();

    public float GetTotalSecond(DateTime t) => GetTotalSecond(TimeUtils.TotalSecondTimeStamp(t));

    /// <summary>00:00:00 of the day after today; 0 before the server date.</summary>
    public long GetTimeNextDay()
    {
        var now = GetCurrentTime();
        return now < 0 ? 0 : TimeUtils.NextMidNightTimeStamp(now) + 1;
    }

    public float GetSecondNextMinutes() => 60 - currentTime.Second;

    /// <summary>Starts the server-date request; a request already running gives way to the new one.</summary>
    public void UpdateTime()
    {
        request?.Cancel();
        request = CancellationTokenSource.CreateLinkedTokenSource(destroyCancellationToken);
        _ = RequestServerTime(request.Token);
    }

    private async Task RequestServerTime(CancellationToken cancellation)
    {
        try
        {
            NetworkRetries = 0;
            while (true)
            {
                var first = await ServerTimeRequest.Get(ShellSettings.TimePage, cancellation);
                var answer = first;
                if (first.Outcome == TimeRequestOutcome.HttpError)
                    answer = await ServerTimeRequest.Get(ShellSettings.TimePageFallback, cancellation);
                if (answer.Outcome == TimeRequestOutcome.NetworkError)
                {
                    // Without an answer there is no event; try again later instead of running without time.
                    check = false;
                    NetworkRetries++;
                    await GameTask.Delay(RetryDelay(NetworkRetries), TimerClock.Unscaled, cancellation);
                    continue;
                }
                NetworkRetries = 0;
                if (answer.Outcome == TimeRequestOutcome.Answered && answer.DateHeader is { } header)
                {
                    await GameTask.Delay(0.1f, TimerClock.Unscaled, cancellation);
                    if (!TryParseDate(header, out var local))
                    {
                        Log.Warning("Unreadable server date: " + header);
                        check = false;
                    }
                    else
                    {
                        timeGetServerTimeSinceLevelLoad = (float)RealNow;
                        baseTime = local;
                        baseReal = RealNow;
                        counting = true;
                        check = true;
                    }
                }
                else
                {
                    check = false;
                }
                break;
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!this.IsLive()) return;
        EventBus.Emit(ConnectTimeSuccessEvent);
        if (!check) return;
        UpdateFeature();
        Record.SetRetenDay();
    }

    /// <summary>2, 4, 8 ... seconds, never more than <see cref="MaxRetrySeconds"/>.</summary>
    public static float RetryDelay(int attempt) =>
        MathF.Min(MaxRetrySeconds, FirstRetrySeconds * MathF.Pow(2f, Math.Clamp(attempt - 1, 0, 16)));

    /// <summary>Reads a "date" header (GMT) as the device's local wall-clock time.</summary>
    public static bool TryParseDate(string header, out DateTime local)
    {
        if (DateTime.TryParseExact(header.Trim(), DateHeaderPattern, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
        {
            local = ToDeviceLocal(utc);
            return true;
        }
        local = default;
        return false;
    }

    private static DateTime ToDeviceLocal(DateTime utc) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), GameServices.Current.DeviceTimeZone),
            DateTimeKind.Unspecified);

    /// <summary>Bound to "ConnectTimeSuccess": stamps the record's online times and starts the clock's record update.</summary>
    public void SaveTime()
    {
        var t = TimeUtils.TotalSecondTimeStamp(currentTime);
        if (t > 1000 && check)
        {
            Record.SetLastTimeOnline(t);
            Record.SetFirstTimeOnline(t);
            clockStarted = true;
        }
        UpdateFeature();
    }

    /// <summary>The day check of the record, the idle tick and the running limited offer.</summary>
    public void UpdateFeature()
    {
        Record.UpdateFeatureReference(Record.GetFirstTimeDailyOnline(), TimeUtils.TotalSecondTimeStamp(currentTime));
        GameManager.Instance?.CheckUpdateFeature();
        EventBus.Emit(CheckLimitedOffersRunningEvent, ShopService.CheckLimitedOffersRunning());
    }

    /// <summary>Developer day skip: the game day starts a day earlier, the reset runs, and the app starts again.</summary>
    public void OnNextDay()
    {
        Record.SetFirstTimeDailyOnline(TimeUtils.TotalSecondTimeStamp(currentTime) - TimeUtils.GetTimeADay());
        SaveTime();
        Record.Add1Day();
        var t = TimeUtils.TotalSecondTimeStamp(currentTime);
        if (t > 1000 && check) Record.SetLastTimeOnline(t);
        GameManager.Instance?.ResetScene();
    }

    private void OnSecond()
    {
        onUpdateTime?.Invoke(GameServices.Current.DeviceUtcNow());
        if (clockStarted && check) Record.SetLastTimeOnlineWithTimeInterval(GetCurrentTime());
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            // The times go into the record before "Pause" makes it save.
            var t = TimeUtils.TotalSecondTimeStamp(currentTime);
            if (t > 1000 && check) Record.SetLastTimeOnline(t);
            Record.UpdateFeatureReference(Record.GetFirstTimeDailyOnline(), t);
        }
        EventBus.Emit(PauseEvent);
    }

    /// <summary>The run ends without the app quitting (an in-process relaunch): the times are stored as on a quit.</summary>
    internal void EndRun() => OnApplicationQuit();

    private void OnApplicationQuit()
    {
        var t = TimeUtils.TotalSecondTimeStamp(currentTime);
        if (t > 1000 && check) Record.SetLastTimeOnline(t);
        EventBus.Emit(QuitEvent);
    }
}

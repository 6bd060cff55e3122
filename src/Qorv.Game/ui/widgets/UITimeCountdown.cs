using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.App;

namespace Qorv.UI;

/// <summary>
/// A label counting down to an end timestamp, one tick per second on unscaled time so it keeps going
/// while a battle is paused. At the end it shows the completion text and runs the completion action.
/// </summary>
public class UITimeCountdown : Component
{
    public UIText? textTime;
    public Action? OnComplete;
    public string _localizeComplete = "";
    public string _localizeShow = "";
    public long _time = -1;
    public float secondRemain;
    public IDisposable? ICountTime;

    private Action? _tick;
    // What the label shows now, so a tick that would not change it builds no text.
    private long _shownKey = long.MinValue;
    private string? _shownFormat;

    public void SetInfo(long time, string localizeComplete, Action? onComplete)
    {
        _time = time;
        _localizeComplete = localizeComplete ?? "";
        OnComplete = onComplete;
        if (gameObject.activeInHierarchy) Check();
    }

    public void SetInfo(long time, string localizeShow)
    {
        _time = time;
        _localizeShow = localizeShow ?? "";
        if (gameObject.activeInHierarchy) Check();
    }

    public void StartCountdown()
    {
        if (_time != -1) Check();
    }

    public void StopCountTime()
    {
        ICountTime?.Dispose();
        ICountTime = null;
    }

    protected override void OnEnable()
    {
        // A trip to the background may have held the ticks back: both edges re-read the clock.
        AppLifecycle.Paused += _onAppPaused ??= _ => OnApplicationResumed();
        if (_time != -1) Check();
    }

    protected override void OnDisable()
    {
        if (_onAppPaused is not null) AppLifecycle.Paused -= _onAppPaused;
        // A hidden countdown forgets its end: it stays idle until it is given one again.
        _time = -1;
        StopCountTime();
    }

    protected override void OnDestroy()
    {
        if (_onAppPaused is not null) AppLifecycle.Paused -= _onAppPaused;
    }

    private Action<bool>? _onAppPaused;

    /// <summary>The app came back (focus regained or resumed): catch up with the real clock.</summary>
    public void OnApplicationResumed()
    {
        if (_time != -1) Check();
    }

    private void Check()
    {
        var remaining = GameServices.Current.RemainingSeconds(_time);
        if (remaining is not { } left) return;
        if (left > 0)
        {
            secondRemain = (float)left;
            _shownKey = long.MinValue;
            StopCountTime();
            ICountTime = Timers.Every(this, 1f, _tick ??= Tick, TimerClock.Unscaled);
            Render();
            return;
        }
        StopCountTime();
        OnComplete?.Invoke();
        ShowComplete();
    }

    private void Tick()
    {
        secondRemain -= 1f;
        Render();
        if (secondRemain >= 0) return;
        StopCountTime();
        ShowComplete();
        OnComplete?.Invoke();
    }

    private void Render()
    {
        if (textTime is null) return;
        var key = CountdownFormat.ShownKey(secondRemain);
        if (key == _shownKey && ReferenceEquals(_shownFormat, _localizeShow)) return;
        _shownKey = key;
        _shownFormat = _localizeShow;
        textTime.text = CountdownFormat.Render(secondRemain, _localizeShow);
    }

    private void ShowComplete()
    {
        _shownKey = long.MinValue;
        if (textTime is not null) textTime.text = _localizeComplete;
    }
}

/*
 * Plays a staggered appear animation by starting one tween after another with a short wait between
 * them. Awake, OnEnable, OnDisable and Active all end in StartAction, which runs the sequence in
 * the background until it finishes or the component is destroyed; disabling does not stop it.
 * Scale gets its starting values from SetupDefaultValue beforehand, while MovePos and Fade set
 * theirs as each element's turn comes. InitCustomListObject can swap the listed objects for the
 * controller's other children, once.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;
using Qorv.Engine.Tweening;
using Qorv.Engine.UI;

namespace Qorv.UI;

/// <summary>
/// Scale and MovePos work on _gameObjectList, Fade on _imageList.
/// </summary>
public enum AnimTypes { Scale = 0, MovePos = 1, Fade = 2 }

/// <summary>
/// For the controller below, OnCreate plays from Awake, OnActivate from each OnEnable, and Calling
/// waits for Active.
/// </summary>
public enum ApperTypes { OnCreate = 0, OnActivate = 1, Calling = 2 }

/// <summary>
/// A staggered appear animation over a list of objects (scale or move) or images (fade): one after
/// another, <see cref="_delayTimeBetween"/> apart, at creation, at each activation or on request.
/// </summary>
public sealed class ShowingObjectController : Component
{
    public bool InitChildObjectLater;
    public bool InitChildObjectWithActivation;
    public float DelayTimeInitChildObject;
    public List<GameObject?> _gameObjectList = new();
    public List<Graphic?> _imageList = new();
    public Ease _tweenType = Ease.OutBack;
    public float _delayTimeStart;
    /// <summary>
    /// Measured from start to start, so tweens overlap: with no start delay and the defaults here,
    /// the third object begins at about 0.1 seconds and ends at about 0.5.
    /// </summary>
    public float _delayTimeBetween = 0.05f;
    public float _duration = 0.4f;
    public float _fadeMin;
    public float _fadeMax = 1f;
    public bool _isRealTime;
    public ApperTypes ApperType = ApperTypes.OnCreate;
    public AnimTypes AnimType = AnimTypes.Scale;
    public Vector3 _fromScale = Vector3.Zero;
    public Vector3 _toScale = Vector3.One;
    /// <summary>
    /// Matched by index with _gameObjectList; an object without a target here does not move.
    /// </summary>
    public List<Vector3> _toPos = new();
    private List<Vector3> _fromPosCached = new();
    private bool _isCacheObjects;
    private List<GameObject?> _gameObjectListCached = new();

    protected override void OnCloned(CloneContext context)
    {
        _gameObjectList = context.CopyList(_gameObjectList)!;
        _imageList = context.CopyList(_imageList)!;
        _toPos = new List<Vector3>(_toPos);
        // The caches start empty in a clone, as they describe its own objects; AfterCreation fills
        // the positions for MovePos.
        _fromPosCached = new List<Vector3>();
        _gameObjectListCached = new List<GameObject?>();
    }

    protected override void Awake()
    {
        AfterCreation();
        // With InitChildObjectWithActivation set, the swap is left to OnEnable.
        if (InitChildObjectLater && !InitChildObjectWithActivation)
        {
            if (DelayTimeInitChildObject > 0f) _ = InitLater();
            else InitCustomListObject();
        }
    }

    private void AfterCreation()
    {
        if (ApperType == ApperTypes.OnCreate)
        {
            SetupDefaultValue();
            StartAction(false);
        }
        else if (ApperType == ApperTypes.Calling)
        {
            // Puts the objects at their starting scale now, so they wait there until Active is
            // called.
            SetupDefaultValue();
        }
        if (AnimType == AnimTypes.MovePos)
        {
            _fromPosCached.Clear();
            // A dead entry still takes a slot, with zero, so that indexes stay in line with
            // _gameObjectList and _toPos; Run skips it.
            foreach (var go in _gameObjectList) _fromPosCached.Add(go.IsLive() ? PositionOf(go) : Vector3.Zero);
        }
    }

    private async Task InitLater()
    {
        try
        {
            // Waits on real time whatever _isRealTime says, so a paused game does not hold up the
            // swap.
            await GameTask.Delay(WholeMilliseconds(DelayTimeInitChildObject), TimerClock.Unscaled, destroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        InitCustomListObject();
    }

    protected override void OnEnable()
    {
        if (InitChildObjectLater && InitChildObjectWithActivation) InitCustomListObject();
        if (ApperType == ApperTypes.OnActivate)
        {
            SetupDefaultValue();
            StartAction(false);
        }
    }

    protected override void OnDisable()
    {
        if (ApperType != ApperTypes.OnActivate) return;
        SetupDefaultValue();
        StartAction(true);
    }

    /// <summary>Plays the appear animation on request (for <see cref="ApperTypes.Calling"/>).</summary>
    public void Active() => StartAction(false);

    public void SetupDefaultValue()
    {
        if (AnimType != AnimTypes.Scale) return;
        foreach (var go in _gameObjectList)
            if (go.IsLive()) go.transform.localScale = _fromScale;
    }

    /// <summary>The controller's direct children that the template did not list become the list (once).</summary>
    public void InitCustomListObject()
    {
        if (_isCacheObjects) return;
        // Set before the OnEnable call below, which can come back into this method and would
        // otherwise recurse without end.
        _isCacheObjects = true;
        _gameObjectListCached = new List<GameObject?>(_gameObjectList);
        var children = new List<GameObject?>();
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (!_gameObjectListCached.Contains(child)) children.Add(child);
        }
        // A new list is assigned and the template's list is left unchanged, so a Scale pass
        // already looping over the old one is not disturbed.
        _gameObjectList = children;
        // When the object is inactive, nothing is played here; the next OnEnable does it with the
        // new list.
        if (ApperType == ApperTypes.OnActivate && gameObject.activeInHierarchy) OnEnable();
        else if (ApperType == ApperTypes.OnCreate) AfterCreation();
    }

    public void StartAction(bool reverse) => _ = Run(reverse);

    /// <summary>
    /// Only Fade reads the reverse flag; Scale and MovePos play the same way with either value.
    /// </summary>
    private async Task Run(bool reverse)
    {
        var clock = _isRealTime ? TimerClock.Unscaled : TimerClock.Scaled;
        var token = destroyCancellationToken;
        try
        {
            await GameTask.Delay(WholeMilliseconds(_delayTimeStart), clock, token);
            switch (AnimType)
            {
                case AnimTypes.Scale:
                    foreach (var go in _gameObjectList)
                    {
                        // A dead entry ends the Scale pass, whereas MovePos and Fade skip it and
                        // go on without waiting.
                        if (!go.IsLive()) break;
                        go.transform.DOScale(_toScale, _duration).SetEase(_tweenType).SetUnscaled(_isRealTime);
                        await GameTask.Delay(WholeMilliseconds(_delayTimeBetween), clock, token);
                    }
                    break;
                case AnimTypes.MovePos:
                    // Stops at the shortest of the three lists: five objects with three targets
                    // move only the first three.
                    for (var i = 0; i < _gameObjectList.Count && i < _toPos.Count && i < _fromPosCached.Count; i++)
                    {
                        var go = _gameObjectList[i];
                        if (!go.IsLive()) continue;
                        Move(go, _fromPosCached[i], _toPos[i]);
                        await GameTask.Delay(WholeMilliseconds(_delayTimeBetween), clock, token);
                    }
                    break;
                case AnimTypes.Fade:
                    foreach (var image in _imageList)
                    {
                        if (!image.IsLive()) continue;
                        // Set just before the tween, so an image keeps its earlier alpha until its
                        // turn comes.
                        image.alpha = reverse ? _fadeMax : _fadeMin;
                        image.DOFade(reverse ? _fadeMin : _fadeMax, _duration).SetEase(_tweenType).SetUnscaled(_isRealTime);
                        await GameTask.Delay(WholeMilliseconds(_delayTimeBetween), clock, token);
                    }
                    break;
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    // A UI element is placed by its anchors, so it moves by its anchored position; a plain object by its local one.
    private void Move(GameObject go, Vector3 from, Vector3 to)
    {
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            rt.position = new Vector2(from.X, from.Y);
            rt.DOAnchorPos(new Vector2(to.X, to.Y), _duration).SetEase(_tweenType).SetUnscaled(_isRealTime);
            return;
        }
        go.transform.position = from;
        go.transform.DOLocalMove(to, _duration).SetEase(_tweenType).SetUnscaled(_isRealTime);
    }

    /// <summary>
    /// Reads the same property that Move writes back, so a move starts where the object stood when
    /// cached. The targets in _toPos are anchored or local positions instead.
    /// </summary>
    private static Vector3 PositionOf(GameObject go)
        => go.GetComponent<RectTransform>() is { } rt ? new Vector3(rt.position, 0f) : go.transform.position;

    /// <summary>
    /// Cuts off the fraction of a millisecond: 0.0123 becomes 0.012, and anything positive below
    /// 0.001 becomes no delay.
    /// </summary>
    private static float WholeMilliseconds(float seconds) => (int)(seconds * 1000f) / 1000f;
}

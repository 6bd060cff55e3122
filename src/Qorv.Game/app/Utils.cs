using System.Collections;
using System.Collections.Frozen;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Platform;
using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Qorv.Engine.Randomness;
using Qorv.Engine.Rendering;
using Qorv.UI;

namespace Qorv.App;

/// <summary>
/// Small shared functions. Several results are stored or sent (stage ids, item keys, the wallet event name,
/// the cloud payload), so their arithmetic is fixed. Integer arithmetic is 32-bit and wraps. Main thread only.
/// </summary>
public static partial class Utils
{
    /// <summary>Where every draw of these helpers comes from: the running battle's stream, else the game's
    /// (the active scene's unless a test gave it another).</summary>
    public static IRandomSource RandomSource => GameServices.Current.Battle is { IsRunning: true } battle ? battle.Random : GameServices.Current.Random;

    /// <summary>Frame steps and waits (the engine's clocks unless a test gives its own).</summary>
    public static IFrameClock? Clock => GameServices.Current.FrameClock;

    /// <summary>The 2D physics circle query of the battle scene (the engine's grid unless a test gives its own).</summary>
    public static IOverlapQuery2D? Physics => GameServices.Current.Physics;

    private static IFrameClock RequireClock => Clock ?? throw new InvalidOperationException("No frame clock installed");

    // ---- Ids, keys and names ----

    public static int GetStageId(int worldId, int mapId, int waveId) => unchecked(worldId * 1000000 + mapId * 1000 + waveId);

    public static int GetStageId(int worldId, int mapId) => unchecked(worldId * 1000000 + mapId * 1000);

    /// <summary>World and map of a stage id; the wave part is dropped.</summary>
    public static (int worldId, int mapId) GetWorldMap(int stageId) =>
        stageId < 1000000 ? (0, stageId / 1000) : (stageId / 1000000, stageId % 1000000 / 1000);

    /// <summary>Key of an item in the inventory's earn and spend totals.</summary>
    public static int GetKeyItem(ResourceType type, int itemId) => unchecked(itemId + (int)type * 1000);

    private static readonly FrozenDictionary<MoneyType, string> CurrencyEventNames =
        Enum.GetValues<MoneyType>().Distinct().ToFrozenDictionary(m => m, m => GameEvents.ChangeCurrency + m);

    /// <summary>"ChangeCurrency" + the money type's member name (its number when it has none). Wallet changes
    /// are frequent, so the member names are made once.</summary>
    public static string GetEventNameCurrency(MoneyType moneyType) =>
        CurrencyEventNames.TryGetValue(moneyType, out var name) ? name : GameEvents.ChangeCurrency + moneyType;

    public static ResourceType GetResourceTypeFromCardId(int cardId) =>
        cardId is >= 2000 and < 3000 ? ResourceType.Artifact : ResourceType.Weapon;

    /// <summary>The member named by the text, letter case ignored. Numbers and lists are not names and raise.</summary>
    public static T ParseEnum<T>(string value) where T : struct, Enum
    {
        // Records and tables parse many names while loading: the member names are looked up once per type.
        if (value is not null && EnumNames<T>.ByName.TryGetValue(value, out var member)) return member;
        throw new ArgumentException($"'{value}' names no member of {typeof(T).FullName}", nameof(value));
    }

    private static class EnumNames<T> where T : struct, Enum
    {
        public static readonly FrozenDictionary<string, T> ByName = Build();

        // The first member of a name wins, as a walk over the names would find it.
        private static FrozenDictionary<string, T> Build()
        {
            var map = new Dictionary<string, T>(StringComparer.OrdinalIgnoreCase);
            foreach (var name in Enum.GetNames<T>()) map.TryAdd(name, Enum.Parse<T>(name));
            return map.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);
        }
    }

    /// <summary>The member after src in ascending order of value; the first after the last.</summary>
    public static T Next<T>(T src) where T : struct
    {
        if (!typeof(T).IsEnum) throw new ArgumentException("Argument " + typeof(T).FullName + " is not an Enum");
        var values = Enum.GetValues(typeof(T)).Cast<T>().OrderBy(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)).ToArray();
        var next = Array.IndexOf(values, src) + 1;
        return next == values.Length ? values[0] : values[next];
    }

    // ---- Texts and colours ----

    /// <summary>Compact integer text: 9999, 12K, 1M, 2B (single-precision quotients, truncated).</summary>
    public static string FormatNumber(long value)
    {
        if (value < 10000) return value.ToString(CultureInfo.InvariantCulture);
        float f = value;
        if (f >= 1000000000f) return Truncated(f / 1000000000f) + "B";
        if (value < 1000000) return Truncated(f / 1000f) + "K";
        return Truncated(f / 1000000f) + "M";
    }

    private static string Truncated(float quotient) => ((long)quotient).ToString(CultureInfo.InvariantCulture);

    /// <summary>Compact text with one decimal: 12.3K, 123.5M; below 10000 the value's default text.</summary>
    public static string FormatNumber(float value, RoundingType isRounding)
    {
        Span<char> text = stackalloc char[NumberChars];
        return new string(text[..FormatNumber(value, isRounding, text)]);
    }

    /// <summary>Room for any text of <see cref="FormatNumber(float, RoundingType, Span{char})"/>.</summary>
    public const int NumberChars = 32;

    /// <summary>The same text written into <paramref name="into"/> (at least <see cref="NumberChars"/> long), making no string; its length.</summary>
    public static int FormatNumber(float value, RoundingType isRounding, Span<char> into)
    {
        if (isRounding == RoundingType.Rounding) value = MathF.Round(value, MidpointRounding.ToEven);
        int length;
        if (value < 10000f)
        {
            // A float's default text: up to 7 significant digits, a point only for a fraction.
            value.TryFormat(into, out length, "G7", CultureInfo.InvariantCulture);
            return length;
        }

        float q;
        char suffix;
        if (value >= 1000000000f) { q = value / 1000000000f; suffix = 'B'; }
        else if (value >= 1000000f) { q = value / 1000000f; suffix = 'M'; }
        else { q = value / 1000f; suffix = 'K'; }
        var rounded = Math.Round((double)q * 10, MidpointRounding.ToEven) / 10;
        rounded.TryFormat(into, out length, default, CultureInfo.InvariantCulture);
        into[length] = suffix;
        return length + 1;
    }

    // A float's default text: up to 7 significant digits, a point only for a fraction.
    private static string FloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private const string GreenValue = "<color=" + UIPalette.GainTag + ">{0}</color>";
    private const string RedValue = "<color=" + UIPalette.LossTag + ">{0}</color>";

    /// <summary>The value in green when it is good, red when bad; with isStatRisk a negative value is the good one.</summary>
    public static string GetValidateStringValue(float value, bool isStatRisk)
    {
        string format;
        if (value >= 0) format = isStatRisk ? RedValue : GreenValue;
        else if (value < 0) format = isStatRisk ? GreenValue : RedValue;
        else return string.Empty;
        return string.Format(CultureInfo.InvariantCulture, format, FloatText(value));
    }

    private static readonly string[] Ranks = ["D", "C", "B", "A", "S", "SS", "SSR"];

    public static string GetRank(Rarity rarity) =>
        rarity is >= Rarity.Common and <= (Rarity)6
            ? Ranks[(int)rarity]
            : throw new ArgumentOutOfRangeException(nameof(rarity), rarity, "No grade for this rarity");

    /// <summary>The require view of the money bar that shows a plus.</summary>
    public const int MONEY_BAR_REQUIRE_VIEW_PLUS = (int)RequireViewType.Add;

    public static string GetOperator(RequireViewType type) => type switch
    {
        RequireViewType.Mul => "x",
        RequireViewType.Add => "+",
        RequireViewType.Div => ":",
        RequireViewType.Sub => "- ",
        _ => string.Empty,
    };

    public static string GetColorWithRarity(Rarity rarity) => (int)rarity switch
    {
        1 => "#2a73a5",
        2 => "#833dbe",
        3 => "#d37b00",
        4 => "#00ff72",
        _ => "#6c6c6c",
    };

    public static string GetColorOutlineWeapon(Rarity rarity) => (int)rarity switch
    {
        0 => "#e9e9e9",
        1 => "#00baff",
        2 => "#b400ff",
        3 => "#ffae00",
        4 => "#00ff8a",
        _ => "#6c6c6c",
    };

    /// <summary>The colour of an html colour text; opaque white (and a log line) on failure.</summary>
    public static Color32 GetColorWithHex(string hexColor) => ColorUtils.GetColorWithHex(hexColor);

    /// <summary>"TrialMode" gives "trial_mode", "HP" gives "h_p": enum member names as asset and key names.</summary>
    public static string ToUnderScoreCase(string str)
    {
        var text = new StringBuilder(str.Length + 8);
        for (var i = 0; i < str.Length; i++)
        {
            if (i > 0 && char.IsUpper(str[i])) text.Append('_');
            text.Append(str[i]);
        }
        return text.ToString().ToLowerInvariant();
    }

    public static string? FirstCharToLowerCase(string? str) =>
        string.IsNullOrEmpty(str) || !char.IsUpper(str[0]) ? str : char.ToLowerInvariant(str[0]) + str[1..];

    /// <summary>h:mm:ss from whole seconds, each part padded under its own rule.</summary>
    public static string FormatTime(int seconds)
    {
        var hours = seconds / 3600;
        var minutes = seconds % 3600 / 60;
        var secs = seconds % 60;
        var h = (seconds <= 35999 ? "0" : "") + hours.ToString(CultureInfo.InvariantCulture);
        var m = (seconds % 3600 < 600 ? "0" : "") + minutes.ToString(CultureInfo.InvariantCulture);
        var s = (secs <= 9 ? "0" : "") + secs.ToString(CultureInfo.InvariantCulture);
        return h + ":" + m + ":" + s;
    }

    /// <summary>hh:mm:ss above one hour, else mm:ss; days are never shown.</summary>
    public static string GetRemainingTimeToString(double seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return span.ToString(seconds > 3600 ? @"hh\:mm\:ss" : @"mm\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>The date and time of "yyyyMMddHHmmss"; malformed text raises.</summary>
    public static DateTime ConvertStringTime(string time)
    {
        int Part(int start, int length) => int.Parse(time.AsSpan(start, length), NumberStyles.None, CultureInfo.InvariantCulture);
        return new DateTime(Part(0, 4), Part(4, 2), Part(6, 2), Part(8, 2), Part(10, 2), Part(12, 2));
    }

    public static DateTime ConvertToDateTime(string value) => DateTime.Parse(value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^([\w-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([\w-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$")]
    private static partial Regex EmailPattern();

    /// <summary>The feedback form's e-mail check.</summary>
    public static bool IsValidateEmail(string email) => EmailPattern().IsMatch(email);

    // ---- Random choice and positions ----

    /// <summary>
    /// Weighted random index: r = sum x u with u in [0, 1]; the first index whose weight is above what is left
    /// of r. A draw on a boundary goes to the later element; when nothing is hit, the last index (-1 when empty).
    /// </summary>
    public static int Choose(IReadOnlyList<float> list)
    {
        var sum = 0f;
        for (var i = 0; i < list.Count; i++) sum += list[i];
        var r = sum * RandomSource.Value;
        for (var i = 0; i < list.Count; i++)
        {
            if (r < list[i]) return i;
            r -= list[i];
        }
        return list.Count - 1;
    }

    /// <summary>Up to elementsCount distinct elements in random order.</summary>
    public static List<T> GetRandomElements<T>(IEnumerable<T> list, int elementsCount) =>
        list.OrderBy(_ => Guid.NewGuid()).Take(elementsCount).ToList();

    /// <summary>A uniform point of the square of side (sizeMap - offset) around the arena centre, z 0.
    /// The caller passes the battle generator's map size.</summary>
    public static Vector3 RandomPositionOnMap(float sizeMap, float offset)
    {
        var half = (sizeMap - offset) / 2f;
        var x = RandomSource.Range(-half, half);
        var y = RandomSource.Range(-half, half);
        return new Vector3(x, y, 0f);
    }

    /// <summary>A uniform random point inside the circle of that radius around the origin, z 0.</summary>
    public static Vector3 GetPositionInCircle(float radius)
    {
        var angle = RandomSource.Range(0f, 6.2831855f);
        var distance = radius * MathF.Sqrt(RandomSource.Value);
        return new Vector3(distance * MathF.Cos(angle), distance * MathF.Sin(angle), 0f);
    }

    /// <summary>A point on the circle of that radius at a uniformly random angle.</summary>
    public static Vector2 GetRandomPositionOutsideRadius(float radius)
    {
        var angle = RandomSource.Range(0f, 6.2831855f);
        return new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
    }

    // ---- Geometry and units ----

    /// <summary>The point at angle (degrees) and radius around center; z is always 0.</summary>
    public static Vector3 GetPositionInCircle(Vector3 center, float angle, float radius)
    {
        var radians = angle * 0.017453292f;
        return new Vector3(center.X + radius * MathF.Cos(radians), center.Y + radius * MathF.Sin(radians), 0f);
    }

    private static IPositionedUnit?[] overlapBuffer = new IPositionedUnit?[16];

    /// <summary>The units among at most <paramref name="number"/> colliders overlapping the circle around
    /// position (x, y) on the layers of <paramref name="layerMask"/>, in the physics query's order.</summary>
    public static List<TUnit> GetTargets<TUnit>(Vector3 position, float radius, int layerMask, int number)
        where TUnit : class, IPositionedUnit
    {
        var found = new List<TUnit>();
        GetTargets(position, radius, layerMask, number, found);
        return found;
    }

    /// <summary>As above, into a list the caller keeps (cleared first), for per-frame searches.</summary>
    public static void GetTargets<TUnit>(Vector3 position, float radius, int layerMask, int number, List<TUnit> results)
        where TUnit : class, IPositionedUnit
    {
        results.Clear();
        if (number <= 0) return;
        var physics = Physics ?? throw new InvalidOperationException("No physics query installed");
        if (overlapBuffer.Length < number) overlapBuffer = new IPositionedUnit?[number];
        var buffer = overlapBuffer.AsSpan(0, number);
        var count = Math.Min(physics.OverlapCircle(new Vector2(position.X, position.Y), radius, layerMask, buffer), number);
        for (var i = 0; i < count; i++)
        {
            if (buffer[i] is TUnit unit) results.Add(unit);
            buffer[i] = null;
        }
    }

    /// <summary>The unit nearest to position by 3D distance; the first wins ties. The list must not be empty.</summary>
    public static TUnit GetClosestTarget<TUnit>(Vector3 position, IReadOnlyList<TUnit> list) where TUnit : IPositionedUnit
    {
        if (list.Count == 0) throw new ArgumentException("No unit to choose from", nameof(list));
        var best = list[0];
        var bestDistance = Vector3.DistanceSquared(position, best.Position);
        for (var i = 1; i < list.Count; i++)
        {
            var distance = Vector3.DistanceSquared(position, list[i].Position);
            if (distance < bestDistance)
            {
                best = list[i];
                bestDistance = distance;
            }
        }
        return best;
    }

    public static Vector2 ConvertViewPortToScreen(Vector2 viewport, Vector2 screenSize) =>
        new(viewport.X * screenSize.X, viewport.Y * screenSize.Y);

    public static Vector2 GetWorldToScreenPoint(IWorldToScreen camera, Vector3 worldPosition)
    {
        var point = camera.WorldToScreenPoint(worldPosition);
        return new Vector2(point.X, point.Y);
    }

    // ---- Timing ----

    /// <summary>Calls back after <paramref name="time"/> seconds of scaled game time, when the host is active now.
    /// An inactive host drops the call; deactivating or destroying the host first cancels it.</summary>
    public static void DelayMethod(IDelayHost mono, float time, Action? callback) => Delay(mono, time, callback, realTime: false);

    /// <summary>As <see cref="DelayMethod"/>, waiting real (unscaled) time.</summary>
    public static void DelayRealTimeMethod(IDelayHost mono, float time, Action? callback) => Delay(mono, time, callback, realTime: true);

    /// <summary>
    /// Calls back after <paramref name="time"/> seconds of scaled game time through a routine on the host
    /// component, when the host's own object is active now. An inactive host drops the call for good; the
    /// routine ends without calling back when the host is disabled, deactivated or destroyed first.
    /// </summary>
    public static void DelayMethod(Component mono, float time, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(mono);
        if (!mono.IsLive() || !mono.gameObject.activeSelf) return;
        mono.StartCoroutine(DelayRoutine(new WaitForSeconds(time), callback));
    }

    /// <summary>As <see cref="DelayMethod(Component, float, Action?)"/>, waiting real (unscaled) time.</summary>
    public static void DelayRealTimeMethod(Component mono, float time, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(mono);
        if (!mono.IsLive() || !mono.gameObject.activeSelf) return;
        mono.StartCoroutine(DelayRoutine(new WaitForSecondsRealtime(time), callback));
    }

    private static IEnumerator DelayRoutine(object wait, Action? callback)
    {
        yield return wait;
        callback?.Invoke();
    }

    private static void Delay(IDelayHost host, float time, Action? callback, bool realTime)
    {
        if (!host.ActiveSelf) return;
        _ = RunDelay(RequireClock, host.ActiveLifetime, time, callback, realTime);
    }

    private static async Task RunDelay(IFrameClock clock, CancellationToken lifetime, float time, Action? callback, bool realTime)
    {
        try
        {
            await (realTime ? clock.WaitRealTime(time, lifetime) : clock.WaitGameTime(time, lifetime));
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (lifetime.IsCancellationRequested) return;
        try
        {
            callback?.Invoke();
        }
        catch (Exception ex)
        {
            // Nobody awaits the routine; a failing callback must still be seen.
            Log.Exception(ex);
        }
    }

    /// <summary>The frame's scaled step, or the unscaled one while the game is paused. The argument is not used.</summary>
    public static float GetDeltaTime(bool scaleStillRun = false)
    {
        var clock = RequireClock;
        var delta = clock.DeltaTime;
        return delta == 0f ? clock.UnscaledDeltaTime : delta;
    }

    /// <summary>Seconds to whole milliseconds, halves to even; beyond 32 bits raises <see cref="OverflowException"/>.</summary>
    public static int ToMiliseconds(float value) => Convert.ToInt32(value * 1000f);

    // ---- Collections and copies ----

    public static List<T> Clone<T>(List<T> listToClone) where T : ICloneable? =>
        listToClone.Select(e => (T)e?.Clone()!).ToList();

    public static T[]? CloneArray<T>(T[]? source) where T : ICloneable?
    {
        if (source == null) return null;
        var copy = new T[source.Length];
        for (var i = 0; i < source.Length; i++) copy[i] = (T)source[i]?.Clone()!;
        return copy;
    }

    /// <summary>A new list with the same elements.</summary>
    public static List<T> GetClone<T>(IEnumerable<T> source) => new(source);

    /// <summary>
    /// Field-by-field deep copy: a new object of the run-time class from its parameterless constructor, every
    /// instance field copied, references other than strings copied recursively; shared and cyclic references
    /// stay shared. A class without a parameterless constructor cannot be copied and raises.
    /// </summary>
    public static T? DeepClone<T>(T? instance) where T : class =>
        (T?)DeepCopy(instance, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    private static object? DeepCopy(object? source, Dictionary<object, object> copied)
    {
        if (source == null) return null;
        var type = source.GetType();
        if (type.IsValueType || source is string) return source;
        if (copied.TryGetValue(source, out var done)) return done;

        if (source is Array array)
        {
            var lengths = Enumerable.Range(0, array.Rank).Select(array.GetLength).ToArray();
            var arrayCopy = Array.CreateInstance(type.GetElementType()!, lengths);
            copied[source] = arrayCopy;
            var index = new int[array.Rank];
            for (var flat = 0; flat < array.Length; flat++)
            {
                var rest = flat;
                for (var d = array.Rank - 1; d >= 0; d--)
                {
                    index[d] = rest % lengths[d];
                    rest /= lengths[d];
                }
                arrayCopy.SetValue(DeepCopy(array.GetValue(index), copied), index);
            }
            return arrayCopy;
        }

        var copy = Activator.CreateInstance(type, nonPublic: true)!;
        copied[source] = copy;
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(source);
                field.SetValue(copy, field.FieldType.IsValueType ? value : DeepCopy(value, copied));
            }
        }
        return copy;
    }

    /// <summary>
    /// Merges rewards of the same resource kind and id into the first of them (level and rarity are not
    /// compared). The input list is changed the same way; returns the merged entries in first-seen order.
    /// </summary>
    public static List<T> FixDuplicateRewards<T>(List<T> rewardList) where T : class, IResourceAmount
    {
        var result = new List<T>(rewardList.Count);
        for (var i = 0; i < rewardList.Count; i++)
        {
            var first = rewardList[i];
            for (var j = rewardList.Count - 1; j > i; j--)
            {
                var other = rewardList[j];
                if (other.ResType != first.ResType || other.ResId != first.ResId) continue;
                first.ResNumber += other.ResNumber;
                rewardList.RemoveAt(j);
            }
            result.Add(first);
        }
        return result;
    }

    /// <summary>Moves the first element equal to the item to the back; the others keep their order.</summary>
    public static void MoveToLast<T>(Queue<T> queue, T itemToMove)
    {
        ArgumentNullException.ThrowIfNull(queue);
        var comparer = EqualityComparer<T>.Default;
        var count = queue.Count;
        var moved = false;
        T held = default!;
        for (var i = 0; i < count; i++)
        {
            var item = queue.Dequeue();
            if (!moved && comparer.Equals(item, itemToMove))
            {
                held = item;
                moved = true;
            }
            else
            {
                queue.Enqueue(item);
            }
        }
        if (moved) queue.Enqueue(held);
    }

    /// <summary>1-based position of the key in an ascending array, or -1.</summary>
    public static int BinarySearchDisplay(int[] arr, int key) => Position(Array.BinarySearch(arr, key));

    /// <summary>1-based position of the key in an ascending array, or -1.</summary>
    public static int BinarySearchDisplay(long[] arr, long key) => Position(Array.BinarySearch(arr, key));

    private static int Position(int index) => index >= 0 ? index + 1 : -1;

    // ---- Bytes, device and screens ----

    /// <summary>The MS-NRBF stream of one string (the cloud payload); null gives null.</summary>
    public static byte[]? ObjectToByteArray(string? obj) => obj == null ? null : NrbfString.Write(obj);

    /// <summary>
    /// Reads the cloud payload back. Only a stream of exactly one string record is accepted: malformed bytes,
    /// trailing bytes or further records raise <see cref="System.Runtime.Serialization.SerializationException"/>,
    /// a root that is no string (or a T that a string is not) raises <see cref="InvalidCastException"/>.
    /// </summary>
    public static T ByteArrayToObject<T>(byte[] arrBytes) where T : class
    {
        ArgumentNullException.ThrowIfNull(arrBytes);
        object text = NrbfString.Read(arrBytes);
        return (T)text;
    }

    /// <summary>True unless the machine reports no network connection (the engine's reachability flag, which
    /// tests can set and which never throws).</summary>
    public static bool IsConnectInternet => NetworkReachability.IsReachable;

    public static void ResetScrollRectVertical(IScrollRect scrollRect) => scrollRect.NormalizedPosition = new Vector2(0f, 1f);

    public static void ResetScrollRectHorizontal(IScrollRect scrollRect) => scrollRect.NormalizedPosition = Vector2.Zero;
}

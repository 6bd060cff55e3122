using System.Numerics;
using Qorv.Engine.Input;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.UI;

namespace Qorv.Tools.Bot;

/// <summary>
/// The headless player's hands: each frame it holds the steering keys a player would (the "Horizontal" and
/// "Vertical" axes), away from nearby enemies, toward the nearest pickup and back from the walls, and it
/// answers open windows by tapping their buttons. Units are visited in instance order so the same battle
/// steers the same way on every run.
/// </summary>
public sealed class BotPlayer(ScriptedInputBackend input, Random random)
{
    // Inside the reach of the shortest ranged weapons (4 to 7.2): a player who runs from everything its
    // weapons could hit kills nothing.
    public float threatRadius = 3.5f;
    /// <summary>False for a player who never touches the stick: the keys stay up and the hero stands.</summary>
    public bool steers = true;
    public float wallMargin = 0.75f;
    /// <summary>Frames between two new wandering directions, when nothing near asks for one.</summary>
    public int wanderFrames = 120;

    private readonly List<Enemy> threats = new();
    private readonly List<Button> buttons = new();
    private static readonly Comparison<Enemy> ByInstance = static (a, b) => a.GetInstanceID().CompareTo(b.GetInstanceID());
    private readonly bool[] held = new bool[4];
    /// <summary>The battle's on-screen stick, when its HUD has one: the bot steers with it as a thumb would.</summary>
    public OnScreenJoystick? stick;
    private bool stickHeld;
    private Vector2 stickCentre;
    private Vector2 steer, wander;
    private int wanderLeft;
    private int tapCooldown, taps, unanswered, lastLook, phaseTaps;
    private IWindowController? tappedWindow;
    public const int MaxTaps = 12, MaxTapsInAll = 48, MaxTapsPerPhase = 240;

    /// <summary>The screen ids of the windows that did not close under the bot's taps, in the order they stuck.</summary>
    public readonly List<string> Stuck = new();

    public Vector2 Steering => steer;

    /// <summary>Sets the keys for the coming frame.</summary>
    public void Steer(ModeBaseManager battle)
    {
        var hero = battle.mainCharacter;
        if (!steers || hero is null || hero.state.isDead || battle.isFinishGame)
        {
            Hold(Vector2.Zero);
            return;
        }
        var at = new Vector2(hero.Position.X, hero.Position.Y);
        var push = Vector2.Zero;

        threats.Clear();
        foreach (var enemy in battle.enemies) threats.Add(enemy);
        threats.Sort(ByInstance);
        float r2 = threatRadius * threatRadius;
        for (int i = 0; i < threats.Count; i++)
        {
            var d = at - new Vector2(threats[i].Position.X, threats[i].Position.Y);
            float dist2 = d.LengthSquared();
            if (dist2 >= r2) continue;
            push += d / MathF.Max(dist2, 0.05f);
        }

        Component? nearest = null;
        float best = float.MaxValue;
        foreach (var pickup in battle.candies)
        {
            var p = pickup.transform.position;
            float dist2 = Vector2.DistanceSquared(at, new Vector2(p.X, p.Y));
            if (dist2 < best || (dist2 == best && nearest is not null && pickup.GetInstanceID() < nearest.GetInstanceID()))
            {
                best = dist2;
                nearest = pickup;
            }
        }
        if (nearest is not null)
        {
            var p = nearest.transform.position;
            var toward = new Vector2(p.X, p.Y) - at;
            if (toward.LengthSquared() > 1e-4f) push += Vector2.Normalize(toward) * 0.8f;
        }

        // Nothing to run from or pick up: keep walking, as a player circles the arena.
        if (--wanderLeft <= 0)
        {
            float angle = (float)(random.NextDouble() * Math.Tau);
            wander = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            wanderLeft = wanderFrames;
        }
        push += wander * 0.1f;

        // The arena is a square of the map's size around the centre.
        float half = Generator.SizeMap * 0.5f - wallMargin;
        if (half > 0f)
        {
            // A light pull to the middle: corners trap.
            push -= at / half * 0.12f;
            if (at.X > half) push.X -= (at.X - half) * 4f;
            if (at.X < -half) push.X -= (at.X + half) * 4f;
            if (at.Y > half) push.Y -= (at.Y - half) * 4f;
            if (at.Y < -half) push.Y -= (at.Y + half) * 4f;
        }
        Hold(push);
    }

    private void Hold(Vector2 want)
    {
        steer = want;
        if (stick.IsLive() && stick!.isActiveAndEnabled)
        {
            HoldStick(want);
            return;
        }
        // A key per axis once the wish is clear on it, as a thumb on the keys would press.
        float dead = want.Length() * 0.38f + 0.05f;
        Set(0, Key.D, want.X > dead);
        Set(1, Key.A, want.X < -dead);
        Set(2, Key.W, want.Y > dead);
        Set(3, Key.S, want.Y < -dead);
    }

    private void HoldStick(Vector2 want)
    {
        if (want.LengthSquared() < 1e-4f)
        {
            ReleaseStick();
            return;
        }
        if (!stickHeld)
        {
            // A thumb goes down in the lower middle of the screen, where the stick sits.
            stickCentre = new Vector2(540f, 1500f);
            input.PointerDown(stickCentre);
            stickHeld = true;
        }
        var d = Vector2.Normalize(want) * stick!.radius;
        // Screen y grows downwards.
        input.PointerMove(stickCentre + new Vector2(d.X, -d.Y));
    }

    private void ReleaseStick()
    {
        if (!stickHeld) return;
        stickHeld = false;
        input.PointerUp();
    }

    private void Set(int slot, Key key, bool down)
    {
        if (held[slot] == down) return;
        held[slot] = down;
        if (down) input.Press(key);
        else input.Release(key);
    }

    /// <summary>A window opened again with new content (the same crate window for the next crate): its taps count anew.</summary>
    public void WindowOpened() => tappedWindow = null;

    /// <summary>A wave started: the taps of the next shopping phase count from nothing.</summary>
    public void PhaseStarted() => phaseTaps = 0;

    /// <summary>
    /// Taps a button of the open window, chosen by <paramref name="choose"/> from its interactable buttons
    /// (in the window's child order). False when there is no window or nothing to tap, so the caller takes
    /// the window's path another way.
    /// </summary>
    public bool TapWindow(IWindowController? window, Func<IReadOnlyList<Button>, Random, int, Button?> choose)
    {
        if (window is not Component screen || !screen.IsLive()) return false;
        ReleaseStick();
        if (!ReferenceEquals(window, tappedWindow))
        {
            tappedWindow = window;
            taps = unanswered = 0;
            lastLook = 0;
        }
        if (tapCooldown > 0)
        {
            tapCooldown--;
            return true;
        }
        buttons.Clear();
        Collect(screen.transform);
        // A tap that changes nothing on the window (an offer bought hides, a reroll draws new cards) is not
        // answered; after this many in a row, or far too many in all, the window's path is taken another way.
        int look = Look(buttons);
        unanswered = look == lastLook ? unanswered + 1 : 0;
        lastLook = look;
        // Windows that hand over to each other (an item popup over the market) count their taps afresh, so a
        // shopping phase as a whole has its own bound.
        if (unanswered >= MaxTaps || taps >= MaxTapsInAll || phaseTaps >= MaxTapsPerPhase)
        {
            Stuck.Add(window.ScreenId);
            tappedWindow = null;
            return false;
        }
        if (buttons.Count == 0 || choose(buttons, random, taps) is not { } pick) return false;
        input.Tap(RectTransformUtility.ScreenPosition(pick.rectTransform));
        taps++;
        phaseTaps++;
        // A tap needs a frame to go down and one to come up before the next.
        tapCooldown = 2;
        return true;
    }

    // What the window shows, as far as taps can change it: its buttons and the cards they sit on.
    private static int Look(List<Button> shown)
    {
        var hash = new HashCode();
        hash.Add(shown.Count);
        for (int i = 0; i < shown.Count; i++)
        {
            hash.Add(shown[i].gameObject.name, StringComparer.Ordinal);
            hash.Add(shown[i].transform.parent?.gameObject.name, StringComparer.Ordinal);
        }
        return hash.ToHashCode();
    }

    private void Collect(Transform at) => CollectShown(at, buttons);

    /// <summary>The n-th shown, interactable button of exactly that object name under <paramref name="root"/>, or null.</summary>
    public static Button? Shown(Transform root, string name, int n)
    {
        var found = new List<Button>();
        CollectShown(root, found);
        return Nth(found, name, n);
    }

    private static void CollectShown(Transform at, List<Button> into)
    {
        if (!at.gameObject.activeInHierarchy) return;
        if (at.gameObject.GetComponent<Button>() is { } button && button.IsInteractable()) into.Add(button);
        var children = at.children;
        for (int i = 0; i < children.Count; i++) CollectShown(children[i], into);
    }

    /// <summary>The n-th button of exactly that object name (under a parent of that name when given), or null.</summary>
    public static Button? Nth(IReadOnlyList<Button> buttons, string name, int n, string? parent = null)
    {
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].gameObject.name == name && (parent is null || buttons[i].transform.parent?.gameObject.name == parent) && n-- == 0)
                return buttons[i];
        return null;
    }

    /// <summary>One of the buttons of exactly that object name, drawn from the bot's stream.</summary>
    public static Button? Pick(IReadOnlyList<Button> buttons, Random random, string name)
    {
        int count = 0;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].gameObject.name == name) count++;
        return count == 0 ? null : Nth(buttons, name, random.Next(count));
    }

    /// <summary>The first button whose object name holds one of the words, in the words' order.</summary>
    public static Button? Named(IReadOnlyList<Button> buttons, params string[] words)
    {
        foreach (var word in words)
            for (int i = 0; i < buttons.Count; i++)
                if (buttons[i].gameObject.name.Contains(word, StringComparison.OrdinalIgnoreCase)) return buttons[i];
        return null;
    }
}

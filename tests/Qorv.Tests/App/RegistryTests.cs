/*
 * Checks how the self-filling registries behave: the factory kind, which makes a new object for
 * each request, and the cached kind, which keeps one module per key. Small class families come
 * first, each with its own key enum and a registry closed over it; a class names its key by
 * setting the inherited type field in its constructor. The tests then trigger the first access,
 * which builds the registry, and read the outcome from returned objects, recorded hook calls and
 * captured log lines. Registry state is static, so the order of lookups within a test matters.
 */
using Qorv.Engine.Diagnostics;
using Qorv.App;

namespace Qorv.Tests.App;

// Each test family below is used by one test only: a registry fills itself once per process.

public enum ShapeKey { None = 0, Circle = 1, Square = 2, Star = 3 }

public class Shape : DataWithOption<ShapeKey> { }
public sealed class CircleShape : Shape { public CircleShape() => type = ShapeKey.Circle; }
public class SquareShape : Shape { public SquareShape() => type = ShapeKey.Square; }
/// <summary>
/// Shares Square with the class declared above it and loses to it in the factory, so swapping the
/// two would change both the returned type and the logged text.
/// </summary>
public sealed class LateSquareShape : Shape { public LateSquareShape() => type = ShapeKey.Square; }
// Does not set its own key, so it collides with its parent.
public sealed class RoundedSquareShape : SquareShape { }
public sealed class ShapeFactory : FactoryGeneric<ShapeKey, Shape> { }

public enum RecordKey { None = 0, Money = 1, Time = 2, Quest = 3, Missing = 4 }

public abstract class Record : DataWithOption<RecordKey>
{
    /// <summary>
    /// Static, because the hooks also run on modules the test never gets hold of, such as the
    /// replaced EarlyQuestRecord. Entries from all records land in one list, which makes their
    /// relative order visible.
    /// </summary>
    public static readonly List<string> Journal = [];
    public override void StartInitEvent() => Journal.Add("start " + GetType().Name);
    public override void RemoveEvent() => Journal.Add("remove " + GetType().Name);
    public override void InitEvent() => Journal.Add("init " + GetType().Name);
}
public sealed class MoneyRecord : Record { public MoneyRecord() => type = RecordKey.Money; }
public sealed class TimeRecord : Record { public TimeRecord() => type = RecordKey.Time; }
public sealed class EarlyQuestRecord : Record { public EarlyQuestRecord() => type = RecordKey.Quest; }
/// <summary>
/// Declared after EarlyQuestRecord with the same key. In the cached registry the later class wins,
/// the reverse of the factory's rule.
/// </summary>
public sealed class LateQuestRecord : Record { public LateQuestRecord() => type = RecordKey.Quest; }
public sealed class Records : CacheFactoryGeneric<RecordKey, Record> { }

public enum GadgetKey { None = 0, Plain = 1, Extra = 2, Hidden = 3 }

public abstract class Gadget : DataWithOption<GadgetKey>
{
    /// <summary>
    /// Counted per object, so a module that was started again on a later lookup would show 2 here.
    /// </summary>
    public int Starts;
    public override void StartInitEvent() => Starts++;
}
public sealed class PlainGadget : Gadget { public PlainGadget() => type = GadgetKey.Plain; }
// Family classes need not be public.
internal sealed class HiddenGadget : Gadget { public HiddenGadget() => type = GadgetKey.Hidden; }
// Open generic classes are not found by the scan; a closed one is cached on its first typed request.
public sealed class ExtraGadget<T> : Gadget { public ExtraGadget() => type = GadgetKey.Extra; }
public sealed class Gadgets : CacheFactoryGeneric<GadgetKey, Gadget> { }

public enum PanelKey { None = 0, Home = 1, Shop = 2 }

public abstract class Panel : DataWithOption<PanelKey>
{
    /// <summary>
    /// Kept per object, unlike Record.Journal, so the calls on a replaced panel can be told from
    /// those on its successor.
    /// </summary>
    public readonly List<string> Hooks = [];
    public override void StartInitEvent() => Hooks.Add("start");
    public override void RemoveEvent() => Hooks.Add("remove");
}
public sealed class HomePanelModule : Panel { public HomePanelModule() => type = PanelKey.Home; }
public sealed class ShopPanelModule : Panel { public ShopPanelModule() => type = PanelKey.Shop; }
public sealed class Panels : CacheFactoryGeneric<PanelKey, Panel> { }

public enum BrokenKey { None = 0, One = 1 }

public abstract class Broken : DataWithOption<BrokenKey> { }
/// <summary>
/// The sole constructor needs an argument, so the registry cannot create this class and building
/// the family fails.
/// </summary>
public sealed class NeedsArgument : Broken { public NeedsArgument(int value) => type = (BrokenKey)value; }
public sealed class BrokenFactory : FactoryGeneric<BrokenKey, Broken> { }

public class RegistryTests
{
    [Fact]
    public void FactoryGivesANewObjectOfTheFirstDeclaredClassPerKey()
    {
        // Opened before the first Get, since the duplicate keys are logged while the registry
        // fills.
        using var log = new LogCapture();

        var first = ShapeFactory.Get(ShapeKey.Square);
        var second = ShapeFactory.Get(ShapeKey.Square);

        Assert.IsType<SquareShape>(first);
        Assert.NotSame(first, second);
        Assert.IsType<CircleShape>(ShapeFactory.Get(ShapeKey.Circle));
        // The non-abstract base keeps the zero key but is never registered; a key without a class gives null.
        Assert.Null(ShapeFactory.Get(ShapeKey.None));
        // Star has no class at all. The factory answers null here, where the cached registries
        // raise KeyNotFoundException.
        Assert.Null(ShapeFactory.Get(ShapeKey.Star));
        // Compares the whole log: two losers give two lines, both naming the same winner, and the
        // later lookups add nothing.
        Assert.Equal(
            [
                (LogLevel.Error, "The same key: Square\nRight: Qorv.Tests.App.SquareShape\n!!!Wrong: Qorv.Tests.App.LateSquareShape"),
                (LogLevel.Error, "The same key: Square\nRight: Qorv.Tests.App.SquareShape\n!!!Wrong: Qorv.Tests.App.RoundedSquareShape"),
            ],
            log.Lines);
    }

    [Fact]
    public void CachedRegistryKeepsTheLastDeclaredModuleAndDrivesHooksInDeclarationOrder()
    {
        using var log = new LogCapture();
        // Has to come before the first lookup, because that lookup builds the modules and writes
        // the entries compared below.
        Record.Journal.Clear();

        var quest = Records.GetModule(RecordKey.Quest);

        Assert.IsType<LateQuestRecord>(quest);
        Assert.Same(quest, Records.GetModule(RecordKey.Quest));
        Assert.Same(Records.GetModule(RecordKey.Money), Records.GetModule<MoneyRecord>());
        // Every module is made at the first access; the hook runs before the key is looked at.
        Assert.Equal(
            ["start MoneyRecord", "start TimeRecord", "start EarlyQuestRecord", "start LateQuestRecord", "remove EarlyQuestRecord"],
            Record.Journal);
        var line = Assert.Single(log.Lines);
        Assert.Equal(
            (LogLevel.Warning, "The same key: Quest\nRight: Qorv.Tests.App.LateQuestRecord\nWrong: Qorv.Tests.App.LateQuestRecord"),
            line);

        // The typed lookup is left inconsistent by the duplicate.
        Assert.Throws<InvalidCastException>(() => Records.GetModule<EarlyQuestRecord>());
        Assert.Throws<ArgumentException>(() => Records.GetModule<LateQuestRecord>());
        Assert.Throws<KeyNotFoundException>(() => Records.GetModule(RecordKey.Missing));
        // Four record classes are found but two share Quest, so 4 - 1 = 3 modules remain
        // registered.
        Assert.Equal(4 - 1, Records.GetRegisteredModules().Count);
    }

    [Fact]
    public void TypedLookupCachesAClassTheBuildDidNotFind()
    {
        // Must run before the typed request below, which adds the Extra key; afterwards this
        // lookup would succeed.
        Assert.Throws<KeyNotFoundException>(() => Gadgets.GetModule(GadgetKey.Extra));
        Assert.IsType<HiddenGadget>(Gadgets.GetModule(GadgetKey.Hidden));

        var extra = Gadgets.GetModule<ExtraGadget<int>>();

        Assert.Same(extra, Gadgets.GetModule<ExtraGadget<int>>());
        Assert.Same(extra, Gadgets.GetModule(GadgetKey.Extra));
        Assert.Equal(1, extra.Starts);
        // Another class with the same key cannot take it.
        Assert.Throws<ArgumentException>(() => Gadgets.GetModule<ExtraGadget<string>>());
    }

    [Fact]
    public void ReInitReplacesEveryModuleSilently()
    {
        // Builds the family, so that ReInit has existing modules to replace.
        var oldHome = Panels.GetModule(PanelKey.Home);
        var oldShop = Panels.GetModule<ShopPanelModule>();
        // Opened after the first build, so the empty log at the end speaks for ReInit and the
        // lookups that follow it.
        using var log = new LogCapture();

        Panels.ReInit();

        var home = Panels.GetModule(PanelKey.Home);
        var shop = Panels.GetModule<ShopPanelModule>();
        Assert.NotSame(oldHome, home);
        Assert.NotSame(oldShop, shop);
        // The replacement receives the remove hook first and the start hook after it. The old
        // object was started by the first build and gets its remove during ReInit, hence the
        // opposite order below.
        Assert.Equal(["remove", "start"], home.Hooks);
        Assert.Equal(["remove", "start"], shop.Hooks);
        Assert.Equal(["start", "remove"], oldHome.Hooks);
        Assert.Equal(["start", "remove"], oldShop.Hooks);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AFamilyThatCannotBeBuiltFailsEveryCaller()
    {
        Assert.Throws<MissingMethodException>(() => BrokenFactory.Get(BrokenKey.One));
        // Asked twice because a failed build must keep failing in the same way. Assert.Throws
        // wants the exact exception type, so a wrapping TypeInitializationException on either call
        // would not pass.
        Assert.Throws<MissingMethodException>(() => BrokenFactory.Get(BrokenKey.One));
    }
}

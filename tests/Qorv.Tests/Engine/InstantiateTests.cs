/*
 * Checks how templates are registered, built and copied through Templates and
 * EngineObject.Instantiate. A registered factory runs on the first load, the result stays dormant,
 * and copies of it wake up as normal objects. The tests follow references from the template into
 * the copy: those inside the copied hierarchy must point at the copy's own parts, while those to
 * outside objects stay shared. Mutable fields that a component does not copy in OnCloned are
 * reported as logged errors.
 */
using System.Numerics;
using Qorv.Engine.Scene;

namespace Qorv.Tests.Engine;

public class InstantiateTests : HeadlessTest
{
    /// <summary>
    /// Holds one reference of each kind the copy has to treat differently: to a child, to itself,
    /// to an object outside the hierarchy, and a list of inner transforms.
    /// </summary>
    private sealed class Gun : Component
    {
        public Transform? muzzle;
        public Gun? self;
        public GameObject? outside;
        public List<Transform> barrels = new();
        public int ammo = 5;
        public int awakes;
        protected override void Awake() => awakes++;
        /// <summary>
        /// The copy starts out with the template's own list object. CopyList gives it a new list
        /// whose entries point into the copy, which the test sees as the same muzzle in a different
        /// list.
        /// </summary>
        protected internal override void OnCloned(CloneContext context) => barrels = context.CopyList(barrels)!;
    }

    private static GameObject BuildGun(GameObject outside)
    {
        var root = new GameObject("gun") { tag = "Player", layer = Layers.PlayerAttack };
        var muzzle = new GameObject("muzzle");
        muzzle.transform.SetParent(root.transform, false);
        // The local offset of (0, 1, 0) shows up later: a copy placed at (3, 0, 0) must have its
        // muzzle at world (3, 1, 0).
        muzzle.transform.localPosition = new Vector3(0, 1, 0);
        var gun = root.AddComponent<Gun>();
        gun.muzzle = muzzle.transform;
        gun.self = gun;
        gun.outside = outside;
        gun.barrels.Add(muzzle.transform);
        return root;
    }

    [Fact]
    public void CopyRemapsInnerReferencesAndSharesOuterOnes()
    {
        var outside = new GameObject("world");
        Templates.Register("Templates/Weapons/gun", () => BuildGun(outside));
        var template = Templates.Load("Templates/Weapons/gun")!;
        var templateGun = template.GetComponent<Gun>()!;
        Assert.Equal(0, templateGun.awakes); // templates never run hooks
        Assert.False(template.activeInHierarchy);
        Assert.Null(GameObject.FindFirstObjectByType<Gun>());
        Assert.Same(template, Templates.Load("Templates/Weapons/gun")); // built once

        var copy = EngineObject.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        var gun = copy.GetComponent<Gun>()!;
        Assert.NotSame(templateGun, gun);
        Assert.Equal(1, gun.awakes);
        Assert.Same(copy.transform.Find("muzzle"), gun.muzzle);
        Assert.Same(gun, gun.self);
        Assert.Same(outside, gun.outside);
        Assert.Same(gun.muzzle, Assert.Single(gun.barrels));
        Assert.NotSame(templateGun.barrels, gun.barrels);
        Assert.Equal("Player", copy.tag);
        Assert.Equal(Layers.PlayerAttack, copy.layer);
        Assert.Equal(new Vector3(3, 1, 0), gun.muzzle!.position);
        Assert.Same(gun, GameObject.FindFirstObjectByType<Gun>());

        // A second copy starts from the template, not from the changed first copy.
        gun.ammo = 0;
        // Passing a component copies its whole object and returns the matching component of the
        // copy. The template still has 5 rounds, since setting 0 touched the first copy alone.
        var second = EngineObject.Instantiate(templateGun);
        Assert.Equal(5, second.ammo);
    }

    [Fact]
    public void CopyUnderAParentFollowsItsActiveState()
    {
        Templates.Register("t", () => new GameObject("t"));
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var copy = EngineObject.Instantiate(Templates.Load("t")!, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.True(copy.activeSelf);
        Assert.False(copy.activeInHierarchy);
    }

    /// <summary>
    /// The original stands at x = 5 and the parent at x = -2. Keeping the world position leaves 5;
    /// keeping the local one reads 5 as an offset from the parent, so -2 + 5 = 3.
    /// </summary>
    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 3f)]
    public void CopyUnderAParentKeepsWorldOrLocalPlacement(bool worldPositionStays, float expectedWorldX)
    {
        var original = new GameObject("o");
        original.transform.position = new Vector3(5, 0, 0);
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(-2, 0, 0);
        var copy = EngineObject.Instantiate(original, parent.transform, worldPositionStays);
        Assert.Equal(expectedWorldX, copy.transform.position.X, 4);
    }

    [Fact]
    public void MissingTemplateGivesNoneAndLogs()
    {
        using var log = new LogCapture();
        Assert.Null(Templates.Load("Templates/none"));
        var logged = log.Lines;
        Assert.Equal("Template not found: Templates/none", Assert.Single(logged));
    }

    /// <summary>
    /// The template is already registered, yet the load must not finish inside the call: callers
    /// can rely on at least one frame passing before their code goes on.
    /// </summary>
    [Fact]
    public void LoadAsyncFinishesOnALaterFrame()
    {
        Templates.Register("a", () => new GameObject("a"));
        GameObject? got = null;
        async Task Load() => got = await Templates.LoadAsync("a");
        var task = Load();
        Assert.False(task.IsCompleted);
        Host.Step();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Same(Templates.Load("a"), got);
    }

    /// <summary>
    /// Has four fields that must be reported when shared (picks, counts, onDone, parts) and three
    /// that must not: names by its attribute, harmless because its delegate captures nothing,
    /// elsewhere because its object lies outside the hierarchy.
    /// </summary>
    private sealed class Bag : Component
    {
        public List<int> picks = new();
        public Dictionary<string, int> counts = new();
        public Action? onDone;
        [SharedWithCopies] public List<string> names = new() { "shared table" };
        public static readonly Action Harmless = static () => { };
        public Action harmless = Harmless;
        // Parts of its own hierarchy: a copy acting on them would act on the template's.
        public Component[] parts = Array.Empty<Component>();
        // Objects of no hierarchy of its own may be shared.
        public GameObject[] elsewhere = Array.Empty<GameObject>();
        public bool copies;

        public void Done() { }

        protected internal override void OnCloned(CloneContext context)
        {
            // Returning early leaves the copy with the template's own objects, which is the state
            // the check has to find.
            if (!copies) return;
            picks = new List<int>(picks);
            counts = new Dictionary<string, int>(counts);
            // Binds the delegate to this copy. The one carried over would still call Done on the
            // template's component.
            onDone = Done;
            parts = context.CopyArray(parts)!;
        }
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 0)]
    public void A_copy_that_still_shares_a_list_dictionary_delegate_or_array_of_its_parts_with_its_template_is_flagged(bool copies, int flagged)
    {
        // Without this the headless host would fail the test on the very errors it is looking for.
        if (flagged > 0) Host.ExpectLoggedErrors("with its original: copy it in OnCloned");
        Templates.Register("Test/Bag", () =>
        {
            var go = new GameObject("bag");
            var bag = go.AddComponent<Bag>();
            bag.copies = copies;
            bag.onDone = bag.Done;
            bag.parts = [bag];
            // Test/Elsewhere is registered further down. That works because this factory runs when
            // Test/Bag is loaded, after both registrations.
            bag.elsewhere = [Templates.Load("Test/Elsewhere")!];
            return go;
        });
        Templates.Register("Test/Elsewhere", () => new GameObject("elsewhere"));

        var copy = EngineObject.Instantiate(Templates.Load("Test/Bag")!).GetComponent<Bag>()!;

        var lines = Host.LoggedErrors.Where(l => l.Contains("A copy of Bag shares its field")).ToArray();
        Assert.Equal(flagged, lines.Length);
        if (flagged > 0)
        {
            Assert.Contains(lines, l => l.Contains("picks"));
            Assert.Contains(lines, l => l.Contains("counts"));
            Assert.Contains(lines, l => l.Contains("onDone"));
            Assert.Contains(lines, l => l.Contains("parts"));
        }
        Assert.DoesNotContain(Host.LoggedErrors, l => l.Contains("names") || l.Contains("harmless") || l.Contains("elsewhere"));
        Assert.Equal("shared table", copy.names[0]);
    }
}

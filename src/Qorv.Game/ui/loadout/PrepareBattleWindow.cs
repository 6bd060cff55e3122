using System.Globalization;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Localization;
using Qorv.Meta.Engagement;
using Qorv.Meta.Inventory;
using Qorv.Meta.Unlocks;
using Qorv.Services;

namespace Qorv.UI;

/// <summary>
/// The loadout preview: the picked hero's figure, the last weapon and artifact chosen and the picked pet, following
/// the pick events while shown.
/// </summary>
public class PanelSelected : Component
{
    /// <summary>The hero's figure by the rig its skin names; the portrait stands in where the battle art is not loaded.</summary>
    public RigFigure? figure;
    public Image? character;
    public Image? pet;
    public ItemView? weapon;
    public Image? iconArtifact;
    public Image? frameArtifact;
    /// <summary>The atlas name of the empty artifact's image.</summary>
    public string spritePlus = "glyph_plus";

    protected override void OnEnable()
    {
        ShowHero();
        ShowPet();
        ResetArtifact();
        weapon?.gameObject.SetActive(false);
        this.Listen(GameEvents.SelectWeapon, static (self, data) => self.ShowWeapon(data));
        this.Listen(GameEvents.SelectCharacter, static (self, _) => self.ShowHero());
        this.Listen(GameEvents.SelectArtifact, static (self, data) => self.ShowArtifact(data));
        this.Listen(GameEvents.SelectPet, static (self, _) => self.ShowPet());
    }

    protected override void OnDisable() => ResetArtifact();

    private void ResetArtifact()
    {
        if (iconArtifact is not null)
        {
            iconArtifact.sprite = Icons.Get(spritePlus);
            iconArtifact.color = UIPalette.TextSubtle;
        }
        if (frameArtifact is not null) frameArtifact.sprite = Icons.Frame(Rarity.Common);
    }

    /// <summary>The picked hero by the skin of its hero row; the preview keeps the last one while none is picked.</summary>
    private void ShowHero()
    {
        if (DataSceneManager.Instance is not { heroId: not -1 } loadout) return;
        var skin = LoadResourceController.GetCharacterPurchaseCollection()?.GetData(loadout.heroId)?.skinName;
        var rigs = GameServices.Current.BattleRigs;
        var rig = skin is null ? null : rigs.Get(skin);
        figure?.SetRig(rig, GameServices.Current.BattleAtlas, rigs.PixelsPerUnit);
        figure?.gameObject.SetActive(rig is not null);
        if (character is null) return;
        character.gameObject.SetActive(rig is null || figure is null);
        character.sprite = Icons.Hero(loadout.heroId);
    }

    private void ShowPet()
    {
        if (pet is null) return;
        int id = DataSceneManager.Instance?.petId ?? -1;
        pet.gameObject.SetActive(id != -1);
        if (id != -1) pet.sprite = Icons.Pet(id);
    }

    private void ShowWeapon(object? data)
    {
        if (weapon is null) return;
        weapon.gameObject.SetActive(data is ItemResource);
        if (data is ItemResource item) weapon.SetData(item);
    }

    private void ShowArtifact(object? data)
    {
        if (data is not ItemResource item) return;
        if (iconArtifact is not null)
        {
            iconArtifact.sprite = Icons.Artifact(item.id);
            iconArtifact.color = UIPalette.Untinted;
        }
        if (frameArtifact is not null) frameArtifact.sprite = Icons.Frame(item.rarity);
    }
}

/// <summary>
/// The last screen before a battle of the current mode: the hero, weapon, artifact, relic and pet slots filled with
/// the picks of the last start, and Fight, which checks the picks, saves them (before the cost, so a start the
/// player cannot pay still keeps them), charges the entry once and loads the battle.
/// </summary>
public class PrepareBattleWindow : AWindowController
{
    /// <summary>How long after showing the saved picks come back into the slots (real time).</summary>
    public const float RestoreDelay = 0.1f;
    public const string PaySource = "select_weapon";
    /// <summary>The distance between two slots of a row.</summary>
    public const float SlotStep = 300f;

    public UIText? textNameCharacter;
    public Button? buttonFight;
    public Button? buttonBack;
    public UIText? textStart;
    public UIText? textCost;
    public SelectItemElement? heroElement;
    public SelectItemElement? relicElement;
    public SelectItemElement? petElement;
    public SelectItemElement[] weaponElements = Array.Empty<SelectItemElement>();
    public SelectItemElement[] artifactElements = Array.Empty<SelectItemElement>();

    // Set once a press has paid: a second press before the window has gone never pays again.
    private bool starting;

    // A copy points at its own slots.
    protected override void OnCloned(CloneContext context)
    {
        weaponElements = Array.ConvertAll(weaponElements, e => context.Remap(e)!);
        artifactElements = Array.ConvertAll(artifactElements, e => context.Remap(e)!);
    }

    protected override void Awake()
    {
        base.Awake();
        buttonFight?.onClick.AddListener(Play);
        buttonBack?.onClick.AddListener(Back);
    }

    private static string Text(string category, string key) => GameServices.Current.Localize(category, key);

    private static DataSceneManager? Loadout => DataSceneManager.Instance;

    /// <summary>The entry cost of the current mode, or none.</summary>
    public ResourceConfigData? ResourceConfig => ModeManager.CurrentModeData.ResourceConsume?.resourceConfigDatas;

    // Every showing resets the carrier and restores the saved picks a moment later: a window that was hidden starts
    // the wait when it wakes, one shown again while still up at once.
    protected override void OnPropertiesSet()
    {
        starting = false;
        UpdateView();
        if (gameObject.activeSelf) Utils.DelayRealTimeMethod(this, RestoreDelay, LoadSavePick);
    }

    protected override void OnEnable()
    {
        this.Listen(GameEvents.SelectCharacter, static (self, _) => self.ChangeCharacter());
        Utils.DelayRealTimeMethod(this, RestoreDelay, LoadSavePick);
    }

    private static bool IsUnlocked(Feature feature) => UnlockFeatureFactory.Get(feature)?.IsUnlockFeature() == true;

    private static bool HasAny(ResourceType type) => DataPlayer.GetModule<PlayerInventory>().HasAny(type);

    public void UpdateView()
    {
        Loadout?.ResetData();
        if (textNameCharacter is not null) textNameCharacter.text = Text(TextKeys.Prepare.Category, TextKeys.Prepare.CharacterName);
        relicElement?.gameObject.SetActive(IsUnlocked(Feature.Skill));
        petElement?.gameObject.SetActive(IsUnlocked(Feature.Pet) && HasAny(ResourceType.Pet));
        CentreShown(heroElement, relicElement, petElement);
        if (textStart is not null) textStart.text = Text(TextKeys.Localize.Category, TextKeys.Localize.StartGame);
        var cost = ResourceConfig;
        if (textCost is not null)
            textCost.text = cost is { number: > 0 } ? string.Format(CultureInfo.InvariantCulture, "-{0}", cost.number) : "";
    }

    // The shown single slots stand centred in their row, a slot step apart.
    private static void CentreShown(params SelectItemElement?[] slots)
    {
        var shown = Array.FindAll(slots, s => s is not null && s.gameObject.activeSelf);
        for (int i = 0; i < shown.Length; i++)
        {
            var rt = shown[i]!.gameObject.GetComponent<RectTransform>()!;
            rt.anchoredPosition = new System.Numerics.Vector2((i - (shown.Length - 1) / 2f) * SlotStep, rt.anchoredPosition.Y);
        }
    }

    public void ChangeCharacter()
    {
        if (Loadout is not { heroId: not -1 } loadout || textNameCharacter is null) return;
        textNameCharacter.text = InfoManager.GetNameLocalize(CharacterType.Hero, loadout.heroId, Rarity.Common);
    }

    /// <summary>The saved loadout back into the slots and the loadout carrier; saved weapons or artifacts beyond the
    /// slots are dropped.</summary>
    public void LoadSavePick()
    {
        if (Loadout is not { } loadout) return;
        var account = DataPlayer.GetModule<PlayerAccount>();
        var inventory = DataPlayer.GetModule<PlayerInventory>();
        loadout.heroId = account.GetHeroId().heroId;
        var hero = loadout.heroId == -1 ? null : inventory.GetItem(ResourceType.Character, loadout.heroId);
        heroElement?.SetItem(hero);
        EventBus.Emit(GameEvents.SelectCharacter, hero);
        Restore(account.GetWeaponId(), ResourceType.Weapon, weaponElements);
        Restore(account.GetArtifactId(), ResourceType.Artifact, artifactElements);

        (loadout.skillId, var skillRarity, loadout.skillIdInventory) = account.GetSkillId();
        loadout.skillRarity = (int)skillRarity;
        var relic = inventory.GetItem(loadout.skillIdInventory);
        relicElement?.SetItem(relic);
        loadout.skillLevel = relic?.level ?? 0;

        loadout.petId = account.GetPetId();
        petElement?.SetItem(loadout.petId == -1 ? null : inventory.GetItem(ResourceType.Pet, loadout.petId));
    }

    private static void Restore(List<ItemResource> saved, ResourceType type, SelectItemElement[] slots)
    {
        for (int i = 0; i < saved.Count && i < slots.Length; i++)
        {
            var item = new ItemResource(type, saved[i].id, saved[i].rarity);
            slots[i].SetItem(item);
            slots[i].CacheItem(item, slots[i].index);
        }
    }

    /// <summary>Fight: checks, saves the picks, then pays and loads the battle; a failed step ends the press.</summary>
    public void Play()
    {
        if (starting || Loadout is not { } loadout || !CheckEquipItem() || !CheckOwnerItem()) return;
        DataPlayer.GetModule<PlayerAccount>().SetData(loadout.heroId, Rarity.Common,
            Copy(loadout.weaponPrepares), Copy(loadout.artifactPrepares),
            loadout.skillId, (Rarity)loadout.skillRarity, loadout.skillIdInventory, loadout.petId);
        var cost = ResourceConfig;
        var money = DataPlayer.GetModule<PlayerMoney>();
        var ui = UIController.Instance;
        if (cost is { number: > 0 } && !money.IsEnoughMoney(cost.resourceId, cost.number))
        {
            ui.ShowToast(Text(TextKeys.Localize.Category, TextKeys.Battle.NotEnoughResource));
            return;
        }
        if (!CanPlay()) return;
        starting = true;
        // Only a battle that really starts takes the new-map flag (its rating question) away.
        if (GameManager.Instance is { } game) game.isPassedNewMap = false;
        UI_Close();
        if (cost is { number: > 0 }) money.SubOne((MoneyType)cost.resourceId, cost.number, PaySource, "");
        StatManager.InitStatCharacter(CharacterType.Hero, loadout.heroId, Rarity.Common, false, null);
        loadout.sceneName = SceneName.Gameplay;
        ui.HideAllPanelHome();
        ui.ShowLoading(SceneName.Gameplay, null);
        PublisherService.NotifyListener(SubjectType.PlayCampaign, 1);
        TrackingManager.SetCurrentStage(ModeManager.mapId);
    }

    private static List<ItemResource> Copy(List<ItemPrepare> picks)
    {
        var items = new List<ItemResource>(picks.Count);
        foreach (var pick in picks) items.Add(new ItemResource(pick.item.type, pick.item.id, pick.item.rarity));
        return items;
    }

    /// <summary>An owned hero (else its toast), and every weapon and artifact pick owned (silently: their slots show
    /// the error mark).</summary>
    public bool CheckEquipItem()
    {
        if (Loadout is not { } loadout) return false;
        if (!InventoryService.IsOwnerItem(ResourceType.Character, loadout.heroId))
        {
            UIController.Instance.ShowToast(Text(TextKeys.Prepare.Category, TextKeys.Prepare.NotOwnerCharacter));
            return false;
        }
        foreach (var pick in loadout.weaponPrepares)
            if (!InventoryService.IsOwnerItem(ResourceType.Weapon, pick.item.id)) return false;
        foreach (var pick in loadout.artifactPrepares)
            if (!InventoryService.IsOwnerItem(ResourceType.Artifact, pick.item.id)) return false;
        return true;
    }

    /// <summary>The first missing pick's toast: two weapons, two artifacts once any is owned, a pet once pets are
    /// unlocked and owned. The relic is asked for once relics can be listed.</summary>
    public bool CheckOwnerItem()
    {
        if (Loadout is not { } loadout) return false;
        string? key = null;
        if (loadout.heroId == -1) key = TextKeys.Prepare.NotSelectHero;
        else if (loadout.weaponPrepares.Count < 2) key = TextKeys.Prepare.NotSelectWeapon;
        else if (loadout.artifactPrepares.Count < 2 && HasAny(ResourceType.Artifact)) key = TextKeys.Prepare.NotSelectArtifact;
        else if (IsUnlocked(Feature.Pet) && loadout.petId == -1 && HasAny(ResourceType.Pet)) key = TextKeys.Prepare.NotSelectPet;
        if (key is null) return true;
        UIController.Instance.ShowToast(Text(TextKeys.Prepare.Category, key));
        return false;
    }

    /// <summary>No slot shows an item the player does not own.</summary>
    public bool CanPlay()
    {
        foreach (var slot in weaponElements) if (slot.isError) return false;
        foreach (var slot in artifactElements) if (slot.isError) return false;
        return heroElement?.isError != true && petElement?.isError != true && relicElement?.isError != true;
    }

    public void Back()
    {
        DataPlayer.GetModule<PlayerInventoryBattle>().ClearData();
        Loadout?.ResetData();
        UI_Close();
    }
}

using System.Globalization;
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Localization;
using Qorv.Meta.Inventory;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>
/// The battle HUD: health, battle level, the crystal, level-up and crate counters, the map and wave label with
/// its countdown, the boss bar and warnings, the hurt overlay, typed messages and the pause button. Driven by
/// the battle's bus messages while shown; the same object serves every battle and resets itself when shown
/// and when the battle is left.
/// </summary>
public sealed class BattlePanel : APanelController
{
    public const string TextCategory = "localize";
    public const float BossBarHold = 2f;
    public const float TypeStep = 0.1f;
    public const float TypeHold = 0.5f;
    /// <summary>The edge flash's drawn strength at alpha 1.</summary>
    public const float HurtStrength = 0.8f;
    /// <summary>Real seconds a hit's edge flash takes to fade: a flash, never a tint that stays over the field.</summary>
    public const float HurtFlashSeconds = 0.35f;
    /// <summary>The faintest flash, for a hit at full health; lower health flashes stronger.</summary>
    public const float HurtFlashFloor = 0.3f;

    public UIText? textHealth, textTime, textWaveClear, textWave, textNumberCrate, textNumberLevelUp, textNumberCandy;
    public RectTransform? fillHealth, backgroundHealth;
    public Button? buttonPause, buttonCheat;
    /// <summary>The hurt flash: red strips along the screen's edges, their colour set together.</summary>
    public Image[] screenGetHurt = Array.Empty<Image>();
    public GameObject? healthBossHud;
    public Image? healthBossFill;
    public GameObject? bossWarning, miniChallengeWarning;
    public bool isHiddenUI;

    // A copied HUD flashes its own edges.
    protected override void OnCloned(CloneContext context) => screenGetHurt = context.CopyArray(screenGetHurt)!;
    public RectTransform? levelBarArea, levelBarFill;
    public UIText? textLevelTitle, textLevel;
    public GameObject? panelOnEnable;
    public IDisposable? healthBossRoutine;

    /// <summary>The flash's alpha now (drawn at <see cref="HurtStrength"/> of it).</summary>
    public float HurtAlpha { get; private set; }

    private float lastHealth = -1f;
    private bool crystalHintShown;

    private readonly int[] lastExp = new int[3];
    private bool wired;

    protected override void OnEnable()
    {
        this.Listen(GameEvents.UpdateHealthPlayer, d => { if (d is float[] { Length: >= 2 } h) UpdateHealthPlayer(h[0], h[1]); });
        this.Listen(Hero.EarnExpEvent, d => { if (d is int[] { Length: >= 3 } e) UpdateLevelPlayer(e); });
        this.Listen(Hero.PlayerLevelUpEvent, _ => { UpdateLevelPlayer(lastExp); UpdateNumberLevelUp(); });
        this.Listen(TradeItemInBattle.ChangeCandyEvent, _ => UpdateNumberCandy());
        this.Listen(GameEvents.ChangeCrate, _ => UpdateNumberCrate());
        this.Listen(ModeBaseManager.CreateWaveEvent, d => CreateWave(d is int w ? w : 0));
        this.Listen(ModeBaseManager.UpdateTimeWaveEvent, d => { if (d is WaveTime t) UpdateTimeWave(t.Counted, t.Length); });
        this.Listen(ModeBaseManager.WaveClearEvent, _ => WaveClear());
        this.Listen(ModeBaseManager.FinishGameEvent, d => FinishGame(d is true));
        this.Listen(GameEvents.BossGetDamage, d => UpdateHealthBoss(d is float f ? f : 0f));
        this.Listen(ModeBaseManager.BossDeadEvent, _ => UpdateHealthBoss(0f));
        this.Listen(SpawnPoint.SpawnBossEvent, _ => ShowWarningBoss());
        this.Listen(ModeBaseManager.EnemyDeadEvent, _ => FirstDrop());
        this.Listen(GameEvents.SpawnChallenge, _ => ShowWarningEvent());
        this.Listen(GameEvents.HeroRevive, _ => HeroRevive());
        this.Listen(GameManager.LeaveGameplayEvent, _ => LeaveGamePlay());
        this.Listen(GameEvents.HideUI, _ => HideUI());
        ResetUI();
    }

    protected override void OnDisable()
    {
        typing?.Stop();
        healthBossRoutine?.Dispose();
        healthBossRoutine = null;
    }

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        buttonPause?.onClick.AddListener(Pause);
        buttonCheat?.onClick.AddListener(OpenCheat);
    }

    public void ResetUI()
    {
        if (textLevelTitle is not null) textLevelTitle.text = "Lv. ";
        if (textLevel is not null) textLevel.text = "1";
        if (textNumberLevelUp is not null) textNumberLevelUp.text = "x0";
        if (textNumberCrate is not null) textNumberCrate.text = "x0";
        if (textNumberCandy is not null) textNumberCandy.text = "0";
        if (textWaveClear is not null) textWaveClear.text = "";
        SetWidth(fillHealth, 0f);
        // The next battle starts with an empty bar, not the last one's until its first experience.
        Array.Clear(lastExp);
        SetWidth(levelBarFill, 0f);
        lastHealth = -1f;
        crystalHintShown = false;
        SetAlphaHurt(0f);
        healthBossHud?.SetActive(false);
        buttonCheat?.gameObject.SetActive(GameManager.Instance is { isTest: true });
    }

    private static void SetWidth(RectTransform? rect, float width)
    {
        if (rect is not null) rect.sizeDelta = new Vector2(width, rect.sizeDelta.Y);
    }

    /// <summary>The health fraction shown: empty for a maximum of 0 (never NaN), else clamped to 0..1.</summary>
    public static float HealthFraction(float current, float maximum)
    {
        float h = MathF.Floor(current), m = MathF.Floor(maximum);
        return m <= 0f ? 0f : Math.Clamp(h / m, 0f, 1f);
    }

    public void UpdateHealthPlayer(float current, float maximum)
    {
        float h = MathF.Floor(current), m = MathF.Floor(maximum);
        if (textHealth is not null) ShowHealth(textHealth, h, m);
        float p = HealthFraction(current, maximum);
        SetWidth(fillHealth, p * (backgroundHealth?.sizeDelta.X ?? 0f));
        UpdateScreenGetHurt(p);
    }

    // "1,234/2000" written into a span and shown from the cached glyphs, so a hit on the hero makes no string.
    private static void ShowHealth(UIText label, float current, float maximum)
    {
        Span<char> chars = stackalloc char[96];
        current.TryFormat(chars, out int length, "N0", CultureInfo.InvariantCulture);
        chars[length++] = '/';
        maximum.TryFormat(chars[length..], out int rest, default, CultureInfo.InvariantCulture);
        length += rest;
        if (length <= 32) label.SetCharacters(chars[..length]);
        else label.text = new string(chars[..length]);
    }

    /// <summary>A hit (health lower than last shown) flashes the edges, the stronger the lower the health; a heal or
    /// the wave's refill does not.</summary>
    public void UpdateScreenGetHurt(float percent)
    {
        bool hit = lastHealth >= 0f && percent < lastHealth;
        lastHealth = percent;
        if (hit) SetAlphaHurt(MathF.Max(HurtAlpha, MathF.Max(HurtFlashFloor, 1f - percent)));
    }

    public void SetAlphaHurt(float alpha)
    {
        HurtAlpha = Math.Clamp(alpha, 0f, 1f);
        var c = UIPalette.Hurt;
        var color = new Color32(c.R, c.G, c.B, (byte)(HurtAlpha * HurtStrength * 255f));
        foreach (var edge in screenGetHurt)
        {
            edge.color = color;
            edge.enabled = HurtAlpha > 0f;
        }
        if (HurtAlpha > 0f) WakeUpdate();
    }

    // The flash fades on real time, so a window holding the battle does not leave it on screen; with no flash
    // the panel rests until the next one.
    protected override void Update()
    {
        if (HurtAlpha <= 0f)
        {
            RestUpdate();
            return;
        }
        SetAlphaHurt(HurtAlpha - Time.unscaledDeltaTime / HurtFlashSeconds);
    }

    public void UpdateLevelPlayer(int[] exp)
    {
        if (!ReferenceEquals(exp, lastExp)) Array.Copy(exp, lastExp, 3);
        float fraction = exp[1] <= 0 ? 0f : Math.Clamp((float)exp[0] / exp[1], 0f, 1f);
        SetWidth(levelBarFill, fraction * (levelBarArea?.sizeDelta.X ?? 0f));
        if (textLevelTitle is not null) textLevelTitle.text = "Lv. ";
        if (textLevel is not null) ShowLevel(textLevel, exp[2]);
    }

    /// <summary>The level as a player counts it: the battle's first level is stored as 0 and reads 1.</summary>
    public static int ShownLevel(int storedLevel) => storedLevel + 1;

    private static void ShowLevel(UIText label, int storedLevel)
    {
        Span<char> chars = stackalloc char[12];
        ShownLevel(storedLevel).TryFormat(chars, out int length, default, CultureInfo.InvariantCulture);
        label.SetCharacters(chars[..length]);
    }

    public void UpdateNumberLevelUp()
    {
        if (textNumberLevelUp is not null)
            textNumberLevelUp.text = "x" + DataPlayer.GetModule<PlayerLevelBattle>().GetCountLevelUp().ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateNumberCandy()
    {
        if (textNumberCandy is not null && ModeBaseManager.Instance?.tradeItem is { } trade)
            textNumberCandy.text = NumberUtils.ToStringScientific(trade.numberCrystal);
    }

    public void UpdateNumberCrate()
    {
        if (textNumberCrate is null) return;
        var crate = DataPlayer.GetModule<PlayerInventoryBattle>().GetItem(ResourceType.Item, 1);
        textNumberCrate.text = "x" + (crate?.number ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void CreateWave(int wave)
    {
        typing?.Stop();
        if (textWaveClear is not null) textWaveClear.text = "";
        int mapId = ModeBaseManager.Instance?.mapId ?? ModeManager.mapId;
        if (textWave is not null)
            textWave.text = string.Format(CultureInfo.InvariantCulture, Text("map"), mapId + 1) + " - "
                            + string.Format(CultureInfo.InvariantCulture, Text("wave"), wave + 1);
        SetAlphaHurt(0f);
        HideHealthBoss();
    }

    public void UpdateTimeWave(float elapsed, float length)
    {
        if (elapsed > length) return;
        float r = MathF.Abs(length - elapsed);
        bool last = r < 6f;
        if (last) AudioClipManager.Instance?.PlaySound(SoundName.Countdown);
        if (textTime is null) return;
        textTime.text = string.Format(CultureInfo.InvariantCulture, last ? "<color=red>{0:n0}</color>" : "<color=white>{0:n0}</color>", r);
    }

    public void WaveClear() => TypeSentence(Text(TextKeys.Battle.WaveClear));

    /// <summary>The first kill of a battle's first wave drops its first crystals: the HUD types that walking over
    /// them collects them, once a battle.</summary>
    public void FirstDrop()
    {
        if (crystalHintShown || ModeBaseManager.Instance is not { currentWave: 0 }) return;
        crystalHintShown = true;
        TypeSentence(Text(TextKeys.Battle.HintWalkCrystals));
    }

    public void FinishGame(bool won)
    {
        // The death that opens the revive window is not the end yet.
        if (!won && ModeBaseManager.Instance is not { isRevive: true }) return;
        SetAlphaHurt(0f);
        healthBossRoutine?.Dispose();
        HideHealthBoss();
        AudioClipManager.Instance?.PlaySound(won ? SoundName.Victory : SoundName.Lose);
        TypeSentence(Text(won ? "victory" : "run_lost"));
    }

    /// <summary>The boss's bar: shown full from its announcement, following every hit, gone
    /// <see cref="BossBarHold"/> seconds after the boss falls.</summary>
    public void UpdateHealthBoss(float fraction)
    {
        healthBossRoutine?.Dispose();
        healthBossRoutine = fraction <= 0f ? Timers.After(this, BossBarHold, HideHealthBoss) : null;
        healthBossHud?.SetActive(true);
        if (healthBossFill is not null) healthBossFill.fillAmount = fraction;
    }

    public void HideHealthBoss()
    {
        healthBossRoutine = null;
        healthBossHud?.SetActive(false);
    }

    public void ShowWarningBoss()
    {
        if (textTime is not null) textTime.text = GameServices.Current.Localize("common", "boss_fight");
        Show(bossWarning);
        UpdateHealthBoss(1f);
    }

    public void ShowWarningEvent() => Show(miniChallengeWarning);

    // Switched off and on so the banner's own show-and-fade runs again.
    private static void Show(GameObject? banner)
    {
        if (banner is null) return;
        banner.SetActive(false);
        banner.SetActive(true);
    }

    public void HeroRevive() => SetAlphaHurt(0f);

    /// <summary>Types a line: the first character at once, one more every 0.1 s of game time, emptied 0.5 s after the last.</summary>
    public void TypeSentence(string sentence)
    {
        if (string.IsNullOrEmpty(sentence) || textWaveClear is null) return;
        typing?.Stop();
        typedLines ??= new Dictionary<string, string[]>();
        if (!typedLines.TryGetValue(sentence, out var shownParts))
        {
            shownParts = new string[sentence.Length];
            for (int i = 0; i < shownParts.Length; i++) shownParts[i] = sentence[..(i + 1)];
            typedLines.Add(sentence, shownParts);
        }
        typedParts = shownParts;
        typedShown = 1;
        textWaveClear.text = shownParts[0];
        typing ??= Timers.Kept(TimerClock.Scaled, TypeNext);
        typing.After(shownParts.Length > 1 ? TypeStep : TypeHold);
    }

    // One kept timer and each line's shown parts made at its first typing, so typing a line again makes nothing
    // (made then, so a copy of the panel shares none of them).
    private Dictionary<string, string[]>? typedLines;
    private string[]? typedParts;
    private int typedShown;
    private KeptTimer? typing;

    private void TypeNext()
    {
        if (textWaveClear is null || typedParts is null) return;
        if (typedShown < typedParts.Length)
        {
            textWaveClear.text = typedParts[typedShown++];
            typing!.After(typedShown < typedParts.Length ? TypeStep : TypeHold);
            return;
        }
        textWaveClear.text = "";
    }

    public void LeaveGamePlay()
    {
        if (panelOnEnable is not null)
        {
            panelOnEnable.SetActive(false);
            Timers.After(this, 0.1f, () => panelOnEnable.SetActive(true), TimerClock.Unscaled);
        }
        ResetUI();
    }

    /// <summary>The cheat window's hide toggle: every image and text of the HUD goes clear or back.</summary>
    public void HideUI()
    {
        isHiddenUI = !isHiddenUI;
        Fade(transform, isHiddenUI ? (byte)0 : (byte)255);
        textTime?.gameObject.SetActive(!isHiddenUI);
    }

    private void Fade(Transform node, byte alpha)
    {
        if (!node.gameObject.activeSelf) return;
        if (node.gameObject.GetComponent<Image>() is { } image && !ReferenceEquals(image, screenGetHurt)) image.color = image.color with { A = alpha };
        if (node.gameObject.GetComponent<UIText>() is { } text) text.color = text.color with { A = alpha };
        for (int i = 0; i < node.childCount; i++) Fade(node.GetChild(i), alpha);
    }

    /// <summary>The pause window holds the battle itself while it is shown.</summary>
    public void Pause() => UIController.Instance.ShowPauseWindow();

    public void OpenCheat()
    {
        if (GameManager.Instance is { isTest: true }) UIController.Instance.ShowCheatWindow();
    }

    private static string Text(string key) => GameServices.Current.Localize(TextCategory, key);
}

/// <summary>
/// Places the on-screen joystick and the skill button for the normal or the inverted layout, as fractions of
/// its rect, and feeds the skill button from the equipped relic.
/// </summary>
public sealed class UIInputHandle : Component
{
    public ButtonCooldown? buttonCooldown;
    public RectTransform? joystick, buttonSkill, parentInput;
    public HudJoystick? onScreenJoystick;
    public Vector2 viewPortJoystickLegacy = new(0.3f, 0.78f), viewPortButtonSkillLegacy = new(0.82f, 0.82f);
    public Vector2 viewPortJoystickInvert = new(0.7f, 0.78f), viewPortButtonSkillInvert = new(0.18f, 0.82f);

    private Action<object?>? onChangeInput;
    private bool started;

    protected override void Start()
    {
        started = true;
        onChangeInput ??= _ => UpdateInput();
        EventBus.AddListener(GameManager.ChangeInputEvent, onChangeInput);
        UpdateInput();
    }

    protected override void OnDestroy()
    {
        if (onChangeInput is not null) EventBus.RemoveListener(GameManager.ChangeInputEvent, onChangeInput);
    }

    protected override void OnEnable()
    {
        this.Listen(ModeBaseManager.CreateWaveEvent, _ => LoadSkill());
        this.Listen(CharacterSkillController.EventSilence, d => { if (d is SkillSilence s) ApplySilence(s); });
        LoadSkill();
        if (started) UpdateInput();
    }

    public void UpdateInput()
    {
        bool invert = GameManager.Instance is { isInvertControl: true };
        var stick = invert ? viewPortJoystickInvert : viewPortJoystickLegacy;
        var skill = invert ? viewPortButtonSkillInvert : viewPortButtonSkillLegacy;
        if (joystick is not null) joystick.anchoredPosition = ConvertViewPortToScreen(stick.X, stick.Y);
        if (buttonSkill is not null) buttonSkill.anchoredPosition = ConvertViewPortToScreen(skill.X, skill.Y);
        if (onScreenJoystick is not null && joystick is not null) onScreenJoystick.SetFixedPosition(joystick.anchoredPosition);
    }

    /// <summary>A fraction of the input rect as a position from its top-left corner (y down).</summary>
    public Vector2 ConvertViewPortToScreen(float x, float y)
    {
        var size = parentInput?.rect is { } r ? new Vector2(r.W, r.H) : Vector2.Zero;
        return new Vector2(x * size.X, y * size.Y);
    }

    public void LoadSkill()
    {
        var loadout = DataSceneManager.Instance;
        bool equipped = loadout is not null && loadout.skillId != -1;
        buttonSkill?.gameObject.SetActive(equipped);
        if (!equipped || buttonCooldown is null) return;
        int level = DataPlayer.GetModule<PlayerInventory>().GetItem(loadout!.skillIdInventory)?.level ?? 0;
        var actions = SkillRelicService.SkillAction(loadout!.skillId, (Rarity)loadout.skillRarity, level);
        if (actions is not [var first, ..]) return;
        buttonCooldown.SetData(first.GetParamValue(EnumBase.ActionParam.Cooldown), "IconActiveSkill" + loadout.skillId, ExecuteSkill);
        Timers.After(this, 0.1f, UpdateInput, TimerClock.Unscaled);
    }

    public void ExecuteSkill() => ModeBaseManager.Instance?.mainCharacter?.CharacterSkillController.CastSkill();

    /// <summary>Only the hero's own silence greys its skill button; other units' silences pass by.</summary>
    public void ApplySilence(SkillSilence silence)
    {
        if (ModeBaseManager.Instance?.mainCharacter is not { } hero) return;
        if (!ReferenceEquals(silence.Unit, CharacterAbilityUnit.Of(hero))) return;
        buttonCooldown?.ApplySilence(silence.Seconds);
    }
}

/// <summary>
/// The active-skill button: a click casts and starts the cooldown (game time); a silence greys it for its
/// seconds of real time, the clock the unit's own silence runs on. Every wave starts with it ready.
/// </summary>
public sealed class ButtonCooldown : BattleStepComponent
{
    protected override BattlePhase Phase => BattlePhase.Hud;

    public UIText? textTime;
    public Image? iconSkill;
    public GameObject? panelCooldown;
    public Image? fill, fillSilence;
    public UIText? textTimeSilence;
    public GameObject? panelSilence;
    public Button? buttonClick;
    public Action? executeAction;
    public float cooldownTime, timer;
    public bool isCooldown;
    public float silenceTime, timerSilence;
    public bool isSilence;

    private bool wired;

    protected override void OnEnable()
    {
        base.OnEnable();
        this.Listen(ModeBaseManager.CreateWaveEvent, _ => ForceCompleteCooldown());
        this.Listen(ModeBaseManager.CreateWaveEvent, _ => ForceCompleteSilence());
        ForceCompleteCooldown();
        ForceCompleteSilence();
    }

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        buttonClick?.onClick.AddListener(Execute);
    }

    public void SetData(float time, string spriteName, Action callback)
    {
        executeAction = callback;
        cooldownTime = time;
        if (iconSkill is not null) iconSkill.sprite = Icons.Get("IconActiveSkills/" + spriteName);
    }

    public void Execute()
    {
        if (ModeBaseManager.Instance is { isNoCooldown: true } battle)
        {
            executeAction?.Invoke();
            ForceCompleteCooldown();
            battle.mainCharacter?.CharacterSkillController.ForceCooldownComplete();
            return;
        }
        if (isCooldown || isSilence) return;
        executeAction?.Invoke();
        SetCooldown();
    }

    public void SetCooldown()
    {
        panelCooldown?.SetActive(true);
        isCooldown = true;
        timer = 0f;
    }

    public void ApplySilence(float time)
    {
        panelSilence?.SetActive(true);
        isSilence = true;
        silenceTime = time;
        timerSilence = 0f;
    }

    public void ForceCompleteCooldown()
    {
        isCooldown = false;
        timer = 0f;
        if (textTime is not null) textTime.text = "0";
        panelCooldown?.SetActive(false);
    }

    public void ForceCompleteSilence()
    {
        isSilence = false;
        timerSilence = 0f;
        if (textTimeSilence is not null) textTimeSilence.text = "0";
        panelSilence?.SetActive(false);
    }

    public override void BattleStep() => Step(Time.deltaTime, Time.unscaledDeltaTime);

    /// <summary>One frame: the cooldown on game time, the silence on real time.</summary>
    public void Step(float gameDelta, float realDelta)
    {
        if (isCooldown)
        {
            timer += gameDelta;
            Show(textTime, fill, cooldownTime - timer, cooldownTime <= 0f ? 0f : 1f - timer / cooldownTime);
            if (timer >= cooldownTime) ForceCompleteCooldown();
        }
        if (isSilence)
        {
            timerSilence += realDelta;
            Show(textTimeSilence, fillSilence, silenceTime - timerSilence, silenceTime <= 0f ? 0f : 1f - timerSilence / silenceTime);
            if (timerSilence >= silenceTime) ForceCompleteSilence();
        }
    }

    private static void Show(UIText? text, Image? image, float left, float amount)
    {
        if (text is not null) text.text = MathF.Max(0f, left).ToString("F1", CultureInfo.InvariantCulture);
        if (image is not null) image.fillAmount = amount;
    }
}

/// <summary>
/// The on-screen joystick: it rests at its fixed place; a press anywhere in its area brings it under the finger,
/// dragging deflects the knob up to <see cref="radius"/> and steers the hero through the same input the keys'
/// "Horizontal" and "Vertical" axes feed; letting go sends it back.
/// </summary>
public sealed class HudJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IBeginDragHandler, IEndDragHandler
{
    public float radius = 110f;
    public RectTransform? area, stickBase, knob;
    public Vector2 fixedPosition;
    public bool held;

    public void SetFixedPosition(Vector2 position)
    {
        fixedPosition = position;
        if (!held) Rest();
    }

    private void Rest()
    {
        if (stickBase is not null) stickBase.anchoredPosition = fixedPosition;
        if (knob is not null) knob.anchoredPosition = Vector2.Zero;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (area is null || stickBase is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, out var local)) return;
        held = true;
        var r = area.rect;
        stickBase.anchoredPosition = new Vector2(local.X - r.X, local.Y - r.Y);
        Deflect(Vector2.Zero);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!held || stickBase is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(stickBase, eventData.position, out var local)) return;
        Deflect(local);
    }

    public void OnEndDrag(PointerEventData eventData) => Release();

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>Moves the knob by an offset from the base's centre (y down) and steers by it.</summary>
    public void Deflect(Vector2 offset)
    {
        float length = offset.Length();
        if (length > radius) offset *= radius / length;
        if (knob is not null) knob.anchoredPosition = offset;
        GameServices.Current.Battle.Stick = length < 4f ? Vector3.Zero : new Vector3(offset.X / radius, -offset.Y / radius, 0f);
    }

    public void Release()
    {
        if (!held) return;
        held = false;
        JoystickInput.Release();
        Rest();
    }

    protected override void OnDisable()
    {
        held = true;
        Release();
    }
}

/*
 * Checks that a button's sprite, label colour and label height follow its state, and that icons
 * are found from stats, names and enum values. The button test walks one instance through normal,
 * pressed, released and disabled, with Run giving the skin time to catch up after a change.
 */
using System.Numerics;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Widgets;

public class ThemeTests : WidgetTest
{
    [Fact]
    public void APressedButtonSitsOnItsLipAndADisabledOneLosesItWithAFadedLabel()
    {
        var button = UIBuild.Button("B", Canvas.transform, 0, 0, 300, 120, "B", ButtonStyle.Primary);
        var skin = button.gameObject.GetComponent<ButtonSkin>()!;
        var face = (Image)button.targetGraphic!;
        var label = UIBuild.Label(button)!;
        Engine.Step();
        Assert.Equal(UISprites.Button(ButtonStyle.Primary, ButtonState.Normal), face.sprite);
        Assert.Equal(UIPalette.TextOnPrimary, label.color);
        // Read after a frame in the normal state; the later label heights are all measured from
        // here.
        var rest = label.rectTransform.anchoredPosition.Y;

        Engine.Input.PointerDown(new Vector2(540, 960));
        Run(0.2f);
        Assert.Equal(ButtonState.Pressed, skin.shownState);
        Assert.Equal(UISprites.Button(ButtonStyle.Primary, ButtonState.Pressed), face.sprite);
        Assert.Equal(rest + UIMetrics.PressTravel, label.rectTransform.anchoredPosition.Y, 3);

        Engine.Input.PointerUp();
        Run(0.3f);
        Assert.Equal(ButtonState.Normal, skin.shownState);
        Assert.Equal(rest, label.rectTransform.anchoredPosition.Y, 3);

        button.interactable = false;
        Run(0.1f);
        Assert.Equal(UISprites.Button(ButtonStyle.Primary, ButtonState.Disabled), face.sprite);
        // 153 is 60 % of a full alpha of 255.
        Assert.Equal(153, label.color.A);
        Assert.Equal(rest + UIMetrics.ButtonLip / 2, label.rectTransform.anchoredPosition.Y, 3);
    }

    [Fact]
    public void IconsAreFoundByWhatTheyShow()
    {
        Assert.True(Icons.Stat(StatType.Hp).IsValid);
        Assert.NotEqual(Icons.Stat(StatType.Hp), Icons.Stat(StatType.Luck));
        Assert.Equal(Icons.Get("hero_brawler"), Icons.HeroByName("hero_name_brawler"));
        // The lookup expects the hero_name_ prefix and turns hero_name_brawler into hero_brawler;
        // a bare name finds nothing. Ranks are lowercased, and enum names become snake case, as
        // HellFire becomes hell_fire.
        Assert.False(Icons.HeroByName("brawler").IsValid);
        Assert.Equal(Icons.Get("rank_ss"), Icons.RankBackground("SS"));
        Assert.Equal(Icons.Get("skill_hell_fire"), Icons.Skill((int)ActionType.HellFire));
        Assert.Equal(Icons.Get("card_artifact_tier_s"), Icons.Card((int)CardType.ArtifactTierS));
    }
}

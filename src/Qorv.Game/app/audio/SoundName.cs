/*
 * Identifies each sound by its member name: AudioClipManager compares the ToString text,
 * case-sensitively, with the manifest entries, so renaming a member without its entry makes
 * PlaySound return silently.
 */
namespace Qorv.App;

/// <summary>Every sound the game asks for; the member name is the clip entry's name (blanks ignored).</summary>
public enum SoundName
{
    HeroGetHurt = 0, HeroDie = 1, HeroLevelUp = 2, HeroPickUpHp = 3, HeroPickUpMaterial = 4, Victory = 5, Lose = 6,
    BossComing1 = 7, BossComing2 = 8, BossDie = 9, Countdown = 10, EnemyDie = 11, BackgroundMusicBattle = 12,
    BackgroundMusicLobby = 13, ButtonClick = 14,
    /// <summary>
    /// Unnumbered members count up from the one before, so attack n is 15 + n, but only through 20.
    /// </summary>
    WeaponAttack0 = 15, WeaponAttack1, WeaponAttack2, WeaponAttack3, WeaponAttack4, WeaponAttack5, WeaponAttack6,
    WeaponAttack7, WeaponAttack8, WeaponAttack9, WeaponAttack10, WeaponAttack11, WeaponAttack12, WeaponAttack13,
    WeaponAttack14, WeaponAttack15, WeaponAttack16, WeaponAttack17, WeaponAttack18, WeaponAttack19,
    WeaponAttack20 = 35,
    HeroPickUpCrate = 36,
    /// <summary>
    /// HeroPickUpCrate holds 36, so attacks 21 to 43 are 16 + n: WeaponAttack30 is 46.
    /// </summary>
    WeaponAttack21 = 37, WeaponAttack22, WeaponAttack23, WeaponAttack24, WeaponAttack25, WeaponAttack26,
    WeaponAttack27, WeaponAttack28, WeaponAttack29, WeaponAttack30, WeaponAttack31, WeaponAttack32, WeaponAttack33,
    WeaponAttack34, WeaponAttack35, WeaponAttack36, WeaponAttack37, WeaponAttack38, WeaponAttack39, WeaponAttack40,
    WeaponAttack41, WeaponAttack42, WeaponAttack43 = 59,
    /// <summary>
    /// 60 to 62 are taken here, so WeaponAttack44 is 63, not 16 + 44.
    /// </summary>
    MessageBox0 = 60, MessageBox1 = 61, MessageBox2 = 62, WeaponAttack44 = 63,
}

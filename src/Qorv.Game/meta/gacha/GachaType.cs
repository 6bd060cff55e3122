
namespace Qorv.Meta.Gacha;

/// <summary>The three gacha chests.</summary>
public enum GachaType { Weapon = 0, Artifact = 1, Skill = 2 }

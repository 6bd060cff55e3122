namespace Qorv;

/// <summary>
/// A unit's skill queue as the units see it. This is the least behaviour the units need until the skill
/// queue is built over it: no skills, so nothing is cast and attacks never start.
/// </summary>
public class CharacterSkillController
{
    public Character? myCharacter;

    /// <summary>A cast is running (set by the cast, cleared at the end of the attack animation).</summary>
    public bool isCastSkill;

    public CharacterSkillController() { }

    public CharacterSkillController(Character character) => myCharacter = character;

    public virtual void LoadData() => isCastSkill = false;

    /// <summary>Whether the head of the queue can be cast now.</summary>
    public virtual bool CanAttack() => false;

    /// <summary>Casts the head of the queue.</summary>
    public virtual void CastSkill() { }

    /// <summary>The animation speed of the next skill; 1 when the queue is empty.</summary>
    public virtual float GetAnimationSpeedNextAction() => 1f;
}

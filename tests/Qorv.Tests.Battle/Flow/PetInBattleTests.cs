using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Assets;
using Qorv.Engine.Atlas;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Flow;

/// <summary>The pet picked at home comes into the battle with the hero and keeps up with it.</summary>
public class PetInBattleTests
{
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(2)]
    public void ThePetPickedBeforeTheBattleFollowsTheHeroIntoIt(int petId)
    {
        using var world = new BattleWorld();
        // The rigs play the attack's end, which frees the pet to walk again after each cast.
        UnitArena.Install(RigLibrary.Load(new FolderAssetSource()), SpriteAtlas.Empty);
        if (!Templates.Exists(DataSceneManager.TemplatePath))
            Templates.Register(DataSceneManager.TemplatePath, static () =>
            {
                var go = new GameObject(nameof(DataSceneManager));
                go.AddComponent<DataSceneManager>();
                return go;
            });
        // The pet as the game's battle templates make it.
        if (petId >= 0) UnitTemplates.RegisterUnit<Pet>(CharacterType.Pet, petId, Layers.Player, AnimationType.Animator, "pet_" + petId);
        var loadout = DataSceneManager.Instance!;
        loadout.heroId = 0;
        loadout.AddDataWeapon(new ItemResource(ResourceType.Weapon, 3, 1), 0);
        loadout.petId = petId;

        var battle = world.Start();
        Assert.Empty(world.Errors);
        if (petId < 0)
        {
            Assert.Empty(battle.pets);
            return;
        }
        var pet = Assert.Single(battle.pets);
        Assert.Equal(petId, pet.id);
        var hero = battle.mainCharacter!;
        float start = Vector3.Distance(pet.transform.position, hero.transform.position);
        world.RunUntil(() => false, 6f);
        float after = Vector3.Distance(pet.transform.position, hero.transform.position);
        Assert.True(after < start && after < 4f, $"the pet stayed {after:0.0} from the hero (it started {start:0.0} away)");
        Assert.Empty(world.Errors);
    }
}

/*
 * Checks how InstanceFactory creates objects and which constructor functions it caches, and the
 * enum lists of EnumService. There are two levels of cache: InstanceFactoryGeneric has one per
 * combination of argument types, keyed by the type to create, and the array form adds
 * _cachedFuncs, keyed by that type and three argument types. TypeToIgnore fills the argument
 * places that are not used. The tests look into these caches directly, so a change of their keys
 * shows up here.
 */
using Qorv.App;

namespace Qorv.Tests.App;

/// <summary>
/// The caches are static and keep their entries between tests. The nested types keep the tests
/// apart: one that counts or expects entries uses types whose entries other tests do not disturb.
/// </summary>
public class InstanceFactoryTests
{
    public sealed class Plain { }

    /// <summary>
    /// Separate from Plain, so that the array form is the first to create it.
    /// </summary>
    public sealed class ArrayMade { }

    public class Animal { }
    public sealed class Dog : Animal { }

    public sealed class Kennel
    {
        public Kennel(Animal animal) => Animal = animal;
        public Animal Animal { get; }
    }

    public sealed class Stat
    {
        /// <summary>
        /// The shorter constructors fill in "" and 0, so the property values show which arguments
        /// arrived.
        /// </summary>
        public Stat(int id, string name, float value) => (Id, Name, Value) = (id, name, value);
        public Stat(int id, string name) : this(id, name, 0) { }
        public Stat(int id) : this(id, "", 0) { }
        public int Id { get; }
        public string Name { get; }
        public float Value { get; }
    }

    public sealed class NoDefault
    {
        public NoDefault(int value) => Value = value;
        public int Value { get; }
    }

    /// <summary>
    /// Item1 is the type to create; the result is the number of argument signatures cached for it.
    /// </summary>
    private static int CacheEntriesFor(Type type) => InstanceFactory._cachedFuncs.Keys.Count(k => k.Item1 == type);

    [Fact]
    public void ParameterlessFormBuildsTheConstructorOnceAndMakesDistinctObjects()
    {
        var first = InstanceFactory.CreateInstance(typeof(Plain));
        // The indexer throws if the first call cached nothing. The function is taken between the
        // two calls so that a rebuilt one would be noticed.
        var cached = InstanceFactoryGeneric<TypeToIgnore, TypeToIgnore, TypeToIgnore>.cachedFuncs[typeof(Plain)];
        var second = InstanceFactory.CreateInstance(typeof(Plain));

        Assert.IsType<Plain>(first);
        Assert.IsType<Plain>(second);
        Assert.NotSame(first, second);
        Assert.Same(cached, InstanceFactoryGeneric<TypeToIgnore, TypeToIgnore, TypeToIgnore>.cachedFuncs[typeof(Plain)]);
    }

    [Fact]
    public void EmptyArrayFormSharesTheParameterlessConstructorFunction()
    {
        var fromArray = InstanceFactory.CreateInstance(typeof(ArrayMade), []);
        // Read before the parameterless call below, so the entry must come from the array form.
        var generic = InstanceFactoryGeneric<TypeToIgnore, TypeToIgnore, TypeToIgnore>.cachedFuncs[typeof(ArrayMade)];
        var plain = InstanceFactory.CreateInstance(typeof(ArrayMade));

        Assert.IsType<ArrayMade>(fromArray);
        Assert.IsType<ArrayMade>(plain);
        Assert.Same(generic, InstanceFactoryGeneric<TypeToIgnore, TypeToIgnore, TypeToIgnore>.cachedFuncs[typeof(ArrayMade)]);
        Assert.True(InstanceFactory._cachedFuncs.ContainsKey(
            (typeof(ArrayMade), typeof(TypeToIgnore), typeof(TypeToIgnore), typeof(TypeToIgnore))));
    }

    [Fact]
    public void RunTimeArgumentTypesKeyTheCache()
    {
        var dog = new Dog();
        var byDog = (Kennel)InstanceFactory.CreateInstance(typeof(Kennel), [dog]);
        var byAnimal = (Kennel)InstanceFactory.CreateInstance(typeof(Kennel), [new Animal()]);

        Assert.Same(dog, byDog.Animal);
        Assert.IsType<Animal>(byAnimal.Animal);
        // The key holds the type of the argument, not of the parameter: Dog and Animal give two
        // entries although both reach the same constructor.
        Assert.Equal(2, CacheEntriesFor(typeof(Kennel)));
    }

    [Fact]
    public void TypedAndArrayFormsPassTheirArguments()
    {
        var one = (Stat)InstanceFactory.CreateInstance(typeof(Stat), 1);
        var two = (Stat)InstanceFactory.CreateInstance(typeof(Stat), 2, "hp");
        var three = (Stat)InstanceFactory.CreateInstance(typeof(Stat), 3, "dodge", 1.5f);
        // The array holds boxed values, so the int, string and float in the key below are found
        // from the objects at run time.
        var boxed = (Stat)InstanceFactory.CreateInstance(typeof(Stat), [4, "luck", 2f]);

        Assert.Equal((1, "", 0f), (one.Id, one.Name, one.Value));
        Assert.Equal((2, "hp", 0f), (two.Id, two.Name, two.Value));
        Assert.Equal((3, "dodge", 1.5f), (three.Id, three.Name, three.Value));
        Assert.Equal((4, "luck", 2f), (boxed.Id, boxed.Name, boxed.Value));
        Assert.True(InstanceFactory._cachedFuncs.ContainsKey((typeof(Stat), typeof(int), typeof(string), typeof(float))));
    }

    [Fact]
    public void NullsAndLongArgumentListsBypassTheCaches()
    {
        // Compares the total count, so an entry under any key would be noticed.
        var before = InstanceFactory._cachedFuncs.Count;

        // A null has no run-time type to put in a key, yet the constructor is still found and
        // called.
        var withNull = (Kennel)InstanceFactory.CreateInstance(typeof(Kennel), [null]);
        Assert.Null(withNull.Animal);
        // Four arguments are more than the three places in a key, and Stat has no such
        // constructor.
        Assert.Throws<MissingMethodException>(() => InstanceFactory.CreateInstance(typeof(Stat), [1, "a", 1f, 2]));

        Assert.Equal(before, InstanceFactory._cachedFuncs.Count);
    }

    [Fact]
    public void AMissingConstructorRaisesAndCachesNothing()
    {
        Assert.Throws<MissingMethodException>(() => InstanceFactory.CreateInstance(typeof(NoDefault)));
        // A string does not fit the int parameter, so this fails like the call without arguments.
        Assert.Throws<MissingMethodException>(() => InstanceFactory.CreateInstance(typeof(NoDefault), ["text"]));

        Assert.False(InstanceFactoryGeneric<TypeToIgnore, TypeToIgnore, TypeToIgnore>.cachedFuncs.ContainsKey(typeof(NoDefault)));
        Assert.False(InstanceFactoryGeneric<string, TypeToIgnore, TypeToIgnore>.cachedFuncs.ContainsKey(typeof(NoDefault)));
        // The failures before do not get in the way of a later call with a fitting argument.
        Assert.Equal(7, ((NoDefault)InstanceFactory.CreateInstance(typeof(NoDefault), 7)).Value);
    }
}

public class EnumServiceTests
{
    [Fact]
    public void ListsEveryMemberInAscendingValueOrder()
    {
        // Sorted by signed value here, because Enum.GetValues orders by unsigned value and would
        // put negative members last.
        Assert.Equal(Enum.GetValues<StatType>().OrderBy(v => (int)v), EnumService.StatList);
        // The count and both ends are fixed, so adding a tutorial step means updating these lines.
        Assert.Equal(26, EnumService.TutorialStepList.Count);
        Assert.Equal(TutorialStep.play_first, EnumService.TutorialStepList[0]);
        Assert.Equal(TutorialStep.desc_mastery, EnumService.TutorialStepList[^1]);
        // Pairs each step with the next one. Strictly smaller also rules out duplicates.
        Assert.True(EnumService.TutorialStepList.Zip(EnumService.TutorialStepList.Skip(1)).All(p => p.First < p.Second));
        // Two reads give the same object, so the list is not rebuilt on each access.
        Assert.Same(EnumService.StatList, EnumService.StatList);
        Assert.True(EnumService.Init().IsCompletedSuccessfully);
    }
}

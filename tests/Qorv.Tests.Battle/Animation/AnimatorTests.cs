using Qorv.Engine.Animation;
using Qorv.Engine.Atlas;
using Qorv.Engine.Scene;
using Qorv.Tests.Engine;

namespace Qorv.Tests.Animation;

public class AnimatorTests : HeadlessTest
{
    private readonly Animator _animator;
    private readonly RigRenderer _renderer;
    private readonly List<string> _calls = new();

    public AnimatorTests()
    {
        var go = new GameObject("unit");
        _renderer = go.AddComponent<RigRenderer>();
        _renderer.SetRig(AnimationFixtures.Rig(), SpriteAtlas.Empty);
        _animator = go.AddComponent<Animator>();
        _animator.SetController(AnimationFixtures.Controller());
        foreach (var name in new[] { "attack", "late", "end_death" })
            _animator.BindEvent(name, () => _calls.Add(name));
    }

    private string Step(params float[] steps)
    {
        foreach (var dt in steps) _animator.Step(dt);
        var text = _animator.currentStateName + (_calls.Count > 0 ? " " + string.Join(' ', _calls) : "");
        _calls.Clear();
        return text;
    }

    [Theory]
    // A trigger moves on at once and is used up; the attack's events call their handlers by name.
    [InlineData("Attack", new[] { 0.2f }, "Atk")]
    [InlineData("Attack", new[] { 0.4f }, "Atk attack")]
    // The exit-time transition leaves the attack once it has played through.
    [InlineData("Attack", new[] { 0.4f, 0.7f }, "Idle attack late")]
    [InlineData("Dead", new[] { 0.6f }, "Die end_death")]
    [InlineData("", new[] { 1f }, "Idle")]
    public void TriggersAndExitTimesMoveTheMachine(string parameter, float[] steps, string expected)
    {
        if (parameter == "Attack") _animator.SetTrigger(parameter);
        if (parameter == "Dead") _animator.SetBool(parameter, true);
        Assert.Equal(expected, Step(steps));
        Assert.False(_animator.GetBool("Attack"));
    }

    [Theory]
    [InlineData(1f, 1f, 0.29f, "Atk")]
    [InlineData(2f, 1f, 0.16f, "Atk attack")]
    [InlineData(1f, 2f, 0.16f, "Atk attack")]
    [InlineData(0f, 1f, 5f, "Atk")]
    public void TheSpeedAndTheStatesSpeedParameterMultiply(float speed, float attackSpeed, float step, string expected)
    {
        _animator.speed = speed;
        _animator.SetFloat(Animator.StringToHash("AttackSpeed"), attackSpeed);
        _animator.SetTrigger("Attack");
        Assert.Equal(expected, Step(step));
    }

    [Fact]
    public void FloatConditionsAndPlayByName()
    {
        _animator.SetFloat("MoveSpeed", 2f);
        Assert.Equal("Run", Step(0.01f));
        // Run plays at the move speed: 0.1 s of a 0.4 s clip at speed 2 is half of it.
        Step(0.1f);
        Assert.Equal(0.5f + 0.05f, _animator.normalizedTime, 3);
        Assert.True(_animator.Play("Atk"));
        Assert.False(_animator.Play("Fly"));
        Assert.Equal("Atk", _animator.currentStateName);
    }

    [Fact]
    public void ASpeedParameterWrittenWhileItsStatePlaysCountsFromTheNextStep()
    {
        _animator.SetFloat("MoveSpeed", 2f);
        Step(0.01f);
        var before = _animator.normalizedTime;
        // The step keeps the parameter's value beside the state: a write must reach it.
        _animator.SetFloat("MoveSpeed", 4f);
        Step(0.05f);
        Assert.Equal(before + 0.5f, _animator.normalizedTime, 3);
        _animator.Rebind();
        _animator.SetFloat("MoveSpeed", 2f);
        Step(0.01f);
        before = _animator.normalizedTime;
        Step(0.1f);
        Assert.Equal(before + 0.5f, _animator.normalizedTime, 3);
    }

    [Fact]
    public void RebindGoesBackToTheDefaultStateAndParameters()
    {
        _animator.SetFloat("MoveSpeed", 3f);
        _animator.Step(0.1f);
        _animator.SetBool("Dead", true);
        _animator.Rebind();
        Assert.Equal("Idle", _animator.currentStateName);
        Assert.Equal(1f, _animator.GetFloat("MoveSpeed"));
        Assert.False(_animator.GetBool("Dead"));
    }

    [Fact]
    public void AHandlerThatPlaysAnotherStateStopsTheClipsLaterEvents()
    {
        _animator.BindEvent("attack", () => _animator.Play("Idle"));
        _animator.SetTrigger("Attack");
        Assert.Equal("Idle attack", Step(0.1f, 0.9f));
    }

    [Fact]
    public void AnimatorPosesTheRigAndRunsOnTheFrameClock()
    {
        _animator.SetFloat("MoveSpeed", 2f);
        Host.Step(0.05f);
        // Run's head bob: 0.2 s into the clip at speed 2 after one 0.05 s frame = 0.1 s, halfway up.
        Assert.Equal("Run", _animator.currentStateName);
        Assert.Equal(0.6f + 0.2f, _renderer.pose[1].Y, 3);
    }

    [Fact]
    public void HandlersOfOneEventRunInTheOrderBound()
    {
        _animator.BindEvent("attack", () => _calls.Add("first"));
        _animator.SetTrigger("Attack");
        Assert.Equal("Idle attack first late", Step(1.05f));
    }
    [Theory]
    // The idle state rests between looks at its parameter-only transitions; any write wakes the next look.
    [InlineData("MoveSpeed", "Run")]
    [InlineData("Attack", "Atk attack")]
    [InlineData("Dead", "Die end_death")]
    // Written by a clip's handler inside the step: the look after the step's advance sees it.
    [InlineData("step", "Atk")]
    public void AParameterWrittenWhileTheTransitionsRestSetsThemOff(string write, string expected)
    {
        Assert.Equal("Idle", Step(0.05f, 0.05f, 0.05f));
        switch (write)
        {
            case "MoveSpeed": _animator.SetFloat(write, 2f); break;
            case "Attack": _animator.SetTrigger(write); break;
            case "Dead": _animator.SetBool(write, true); break;
            default: _animator.BindEvent(write, () => _animator.SetTrigger("Attack")); break;
        }
        Assert.Equal(expected, Step(write == "step" ? 0.2f : 0.6f));
    }

    [Fact]
    public void ThePoseReadFollowsTheLatestStateAndRig()
    {
        _animator.Play("Atk");
        _animator.Step(0.25f);
        // The attack slides the body halfway by a quarter second.
        Assert.Equal(0.5f, _renderer.pose[0].X, 3);
        _animator.Step(0.5f);
        _animator.Play("Idle");
        Assert.Equal(0f, _renderer.pose[0].X, 3);
        _animator.Play("Atk");
        _animator.Step(0.5f);
        // A rig bound after the step starts from its setup pose, as the step had posed the old one.
        _renderer.SetRig(AnimationFixtures.Rig(), SpriteAtlas.Empty);
        Assert.Equal(0f, _renderer.pose[0].X, 3);
        Assert.Equal(1f, _renderer.pose[0].Sy, 3);
        _animator.Step(0.01f);
        Assert.Equal(1f, _renderer.pose[0].X, 3);
    }
}

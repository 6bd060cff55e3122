using System.Collections;
using Qorv.Engine.Scene;

namespace Qorv.Battle.Abilities;

/// <summary>
/// A unit's skills waiting to be cast, first in first out, as a ring inside its skill controller: the attack check
/// on every turn reads the count from the controller itself, and a ready head is one array entry away (a queue
/// object of its own was one more cold load per turn). A skill may stand in it twice. Its array comes with the first
/// skill queued, room for four, and doubles when full.
/// </summary>
public struct SkillQueue : IEnumerable<SkillActiveRuntime>
{
    private SkillActiveRuntime?[] items;
    private int head;
    private int count;

    public readonly int Count => count;

    public void Enqueue(SkillActiveRuntime runtime)
    {
        items ??= new SkillActiveRuntime?[4];
        if (count == items.Length) Grow();
        int at = head + count;
        if (at >= items.Length) at -= items.Length;
        items[at] = runtime;
        count++;
    }

    public SkillActiveRuntime Dequeue()
    {
        var runtime = Peek();
        items[head] = null;
        if (++head == items.Length) head = 0;
        count--;
        return runtime;
    }

    public readonly SkillActiveRuntime Peek() =>
        count > 0 ? items[head]! : throw new InvalidOperationException("The skill queue is empty");

    /// <summary>The head goes to the back, as a dequeue and an enqueue would put it.</summary>
    public void TurnHead()
    {
        var runtime = Dequeue();
        Enqueue(runtime);
    }

    public void Clear()
    {
        if (items is not null) Array.Clear(items);
        head = 0;
        count = 0;
    }

    /// <summary>Starts loading the array's line that holds the head.</summary>
    internal readonly void PrefetchHead()
    {
        if (count > 0) Prefetch.Element(items, head);
    }

    /// <summary>Starts loading the head skill itself (a turn after <see cref="PrefetchHead"/>).</summary>
    internal readonly void PrefetchHeadSkill()
    {
        if (count > 0) Prefetch.Lines(items[head]);
    }

    private void Grow()
    {
        var grown = new SkillActiveRuntime?[items.Length * 2];
        for (int i = 0; i < count; i++) grown[i] = items[(head + i) % items.Length];
        items = grown;
        head = 0;
    }

    public readonly IEnumerator<SkillActiveRuntime> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return items[(head + i) % items.Length]!;
    }

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

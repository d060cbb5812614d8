/*
 * Checks what GameObject.Instantiate copies and which components the object searches return.
 * Holder supplies one field for each kind of collection; the copy test fills them on a template,
 * instantiates it and compares the two field by field, then changes the copy to show that nothing
 * is shared. The search test uses Holder merely as a type to look for.
 */
using Fourfold.Engine;

namespace Fourfold.Engine.Tests.Core;

/// <summary>A component holding every kind of collection a game component keeps, some pointing into its own object.</summary>
public sealed class Holder : Behaviour
{
    public List<int> list = new() { 1, 2 };
    public Stack<string> stack = new();
    public Queue<int> queue = new();
    public HashSet<string> set = new(StringComparer.OrdinalIgnoreCase);
    public Dictionary<string, Transform> byName = new();
    public int[] numbers = { 4, 5 };
    public LinkedList<int> chain = new();
    /// <summary>
    /// Private and readonly, so a copy gets its contents only if copying reaches fields that are
    /// not public; Seen lets the test look inside.
    /// </summary>
    private readonly HashSet<int> _seen = new();
    public List<List<int>> nested = new() { new List<int> { 7 } };

    public HashSet<int> Seen => _seen;
}

public sealed class InstantiateTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each starts in an empty world and the search
    /// counts see only its own objects.
    /// </summary>
    public InstantiateTests() => World.Reset();

    [Fact]
    public void A_copy_owns_every_collection_with_the_templates_contents_and_references_remapped()
    {
        var template = new GameObject("Template");
        var child = new GameObject("Child");
        child.Transform.SetParent(template.Transform, false);
        // Lies outside the template's hierarchy, so the copy must keep pointing at this very
        // object, whereas the reference to the child must move to the copy's own child.
        var outside = new GameObject("Outside").Transform;
        var h = template.AddComponent<Holder>();
        h.stack.Push("bottom");
        h.stack.Push("top");
        h.queue.Enqueue(1);
        h.queue.Enqueue(2);
        h.set.Add("Red");
        h.byName["child"] = child.Transform;
        h.byName["outside"] = outside;
        h.chain.AddLast(9);
        h.Seen.Add(3);

        var copy = GameObject.Instantiate(template).GetComponent<Holder>()!;

        // The inner list nested[0] is paired as well: a copy of just the outer list would still
        // share its elements with the template.
        var pairs = new (object Template, object Copy)[]
        {
            (h.list, copy.list), (h.stack, copy.stack), (h.queue, copy.queue), (h.set, copy.set), (h.byName, copy.byName),
            (h.numbers, copy.numbers), (h.chain, copy.chain), (h.Seen, copy.Seen), (h.nested, copy.nested), (h.nested[0], copy.nested[0]),
        };
        foreach (var (t, c) in pairs) Assert.NotSame(t, c);
        Assert.Equal(new[] { 1, 2 }, copy.list);
        Assert.Equal(new[] { "top", "bottom" }, copy.stack); // same order: "top" pops first
        Assert.Equal(new[] { 1, 2 }, copy.queue);
        Assert.Contains("RED", copy.set); // the comparer came along
        Assert.Same(copy.GameObject.Transform.GetChild(0), copy.byName["child"]);
        Assert.Same(outside, copy.byName["outside"]);
        Assert.Equal(new[] { 4, 5 }, copy.numbers);
        Assert.Equal(new[] { 9 }, copy.chain);
        Assert.Equal(new[] { 3 }, copy.Seen);
        Assert.Equal(new[] { 7 }, copy.nested[0]);

        // Changing the copy leaves the template alone.
        copy.stack.Pop();
        copy.Seen.Add(8);
        copy.numbers[0] = 0;
        Assert.Equal(2, h.stack.Count);
        Assert.DoesNotContain(8, h.Seen);
        Assert.Equal(4, h.numbers[0]);
    }

    [Fact]
    public void Finding_objects_leaves_out_disabled_behaviours_and_inactive_objects_unless_asked()
    {
        var on = new GameObject("On").AddComponent<Holder>();
        var disabled = new GameObject("Disabled").AddComponent<Holder>();
        disabled.Enabled = false;
        var asleep = new GameObject("Asleep");
        asleep.AddComponent<Holder>();
        asleep.SetActive(false);

        Assert.Equal(new[] { on }, GameObject.FindObjectsOfType<Holder>());
        Assert.Same(on, GameObject.FindObjectOfType<Holder>());
        // The flag brings back both kinds left out above: the disabled behaviour and the one on an
        // inactive object.
        Assert.Equal(3, GameObject.FindObjectsOfType<Holder>(includeInactive: true).Count);
    }
}

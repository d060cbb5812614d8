/*
 * Checks three engine services by their visible results: start hooks found through an attribute,
 * the Rng generator, and JavaBridge, which answers Java-style calls with registered C# code. The
 * hook methods near the top append to the static list Hooks.Ran, which the hook test clears, fills
 * through StartHooks.Run and compares. Because these services are reached through static members,
 * tests start from World.Reset, and the bridge tests also unregister their class afterwards.
 */
using Fourfold.Engine;

namespace Fourfold.Engine.Tests.Platform;

public static class Hooks
{
    public static readonly List<string> Ran = new();

    /// <summary>
    /// Private on purpose: "early" is expected in the results, so the search for hooks has to
    /// include non-public static methods.
    /// </summary>
    [RunAtStartup(StartupMoment.BeforeFirstScene)]
    private static void Early() => Ran.Add("early");

    [RunAtStartup(StartupMoment.BeforeFirstScene)]
    public static void Throws() { Ran.Add("throws"); throw new InvalidOperationException("hook failed"); }

    [RunAtStartup(StartupMoment.AfterFirstScene)]
    public static void Late() => Ran.Add("late");
}

public sealed class NotStaticHook
{
    /// <summary>
    /// An instance method has no object to run on, so the runner must report it by name; "instance"
    /// must stay out of Ran.
    /// </summary>
    [RunAtStartup(StartupMoment.BeforeFirstScene)]
    public void Instance() => Hooks.Ran.Add("instance");
}

public sealed class StartHookTests
{
    [Fact]
    public void Hooks_run_once_per_moment_and_a_throwing_one_is_reported_not_thrown()
    {
        var errors = new List<string>();
        World.Reset().ErrorReported += (m, _) => errors.Add(m);
        // Run remembers which hooks have already run, so that memory is emptied before the first
        // call.
        StartHooks.ForgetRunHooks();
        Hooks.Ran.Clear();
        // Listing the same assembly twice must not run its hooks twice.
        var assemblies = new[] { typeof(Hooks).Assembly, typeof(Hooks).Assembly };
        StartHooks.Run(StartupMoment.BeforeFirstScene, assemblies);
        // Sorted before comparing, so the test does not depend on the order of hooks within one
        // moment.
        Assert.Equal(new[] { "early", "throws" }, Hooks.Ran.Order());
        Assert.Contains(errors, e => e.Contains("Throws") && e.Contains("hook failed"));
        Assert.Contains(errors, e => e.Contains("Instance") && e.Contains("static"));
        StartHooks.Run(StartupMoment.BeforeFirstScene, assemblies);
        StartHooks.Run(StartupMoment.AfterFirstScene, assemblies);
        StartHooks.Run(StartupMoment.AfterFirstScene, assemblies);
        Assert.Equal(new[] { "early", "late", "throws" }, Hooks.Ran.Order());
    }
}

public sealed class RngTests
{
    public RngTests() => World.Reset();

    [Fact]
    public void A_seed_repeats_the_sequence_and_integer_ranges_are_half_open()
    {
        Rng.Seed(42);
        var a = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 1000)).ToList();
        Rng.Seed(42);
        Assert.Equal(a, Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 1000)));
        // With 2000 draws over four values a missing one is practically impossible, so the set
        // shows that -2 can occur and 2 cannot.
        var seen = Enumerable.Range(0, 2000).Select(_ => Rng.Range(-2, 2)).ToHashSet();
        Assert.Equal(new[] { -2, -1, 0, 1 }, seen.Order());
        // An empty or reversed range gives back its first argument instead of throwing.
        Assert.Equal(5, Rng.Range(5, 5));
        Assert.Equal(5, Rng.Range(5, 3));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(Rng.Range(1.5f, 2.5f), 1.5f, 2.5f));
    }
}

public sealed class JavaBridgeTests : IDisposable
{
    private sealed class SkipOffsets
    {
        public int Offset;
        public string Label { get; set; } = "";
        public int Add(int a, int b) => a + b;
        public void SetOffset(int value) => Offset = value;
    }

    private const string Cls = "net.example.ads.SkipOffsets";

    public JavaBridgeTests() => World.Reset();
    public void Dispose() => JavaBridge.Unregister(Cls);

    [Fact]
    public void An_unregistered_class_fails_with_a_clear_error_naming_it()
    {
        var e = Assert.Throws<JavaException>(() => new JavaClass("com.vendor.sdk.Entry"));
        Assert.Contains("com.vendor.sdk.Entry", e.Message);
        Assert.Throws<JavaException>(() => new JavaObject("com.vendor.sdk.Entry"));
    }

    [Fact]
    public void A_registered_stand_in_answers_static_and_instance_calls_and_fields()
    {
        object?[]? got = null;
        // The factory receives the constructor arguments, so new JavaObject(Cls, 7) below produces
        // Offset 7.
        JavaBridge.RegisterClass(Cls, args => new SkipOffsets { Offset = (int)args[0]! })
            .StaticMethod("configure", args => { got = args; })
            .StaticMethod("version", _ => "1.2")
            .StaticField("DEFAULT", 3);
        var cls = new JavaClass(Cls);
        var boxed = new JavaObject("java.lang.Integer", 5);
        cls.CallStatic("configure", boxed, "x");
        Assert.Equal(new object?[] { 5, "x" }, got); // bridge objects arrive as their values
        Assert.Equal("1.2", cls.CallStatic<string>("version"));
        Assert.Equal(3, cls.GetStatic<int>("DEFAULT"));
        cls.SetStatic("DEFAULT", 4);
        Assert.Equal(4, cls.GetStatic<int>("DEFAULT"));

        var obj = new JavaObject(Cls, 7);
        Assert.Equal(7, obj.Get<int>("Offset"));
        // The long 5 must be converted to the int parameter of Add, giving 4 + 5 = 9.
        Assert.Equal(9, obj.Call<int>("Add", 4, 5L));
        obj.Call("SetOffset", boxed);
        obj.Set("Label", "skip");
        Assert.Equal(5, obj.Get<int>("Offset"));
        Assert.Equal("skip", obj.Get<string>("Label"));
        Assert.Contains("no method 'Missing'", Assert.Throws<JavaException>(() => obj.Call("Missing")).Message);
        Assert.Throws<JavaException>(() => cls.CallStatic("nope"));
        Assert.Throws<JavaException>(() => obj.Get<int>("nofield"));
    }
}

/*
 * Checks that InputActionAsset turns a JSON description into actions that read keys and touches
 * from an InputState. A test loads the map, enables the asset, sets raw input, calls Latch and
 * reads the actions; without Enable they read as nothing. Other tests cover the errors for broken
 * descriptions, and one makes sure that reading actions each frame creates no garbage.
 */
using System.Numerics;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.Tests.Input;

public class InputActionTests
{
    /// <summary>
    /// Move can be driven by a touch delta or by four keys joined into one vector, and Jump by a
    /// key or a touch, so one map covers both composite and alternative bindings.
    /// </summary>
    private const string Map = """
        { "name": "Test", "maps": [ { "name": "Play",
          "actions": [ { "name": "Move", "type": "Value", "expectedControlType": "Vector2" },
                       { "name": "Jump", "type": "Button" } ],
          "bindings": [ { "path": "<Touchscreen>/touch0/delta", "action": "Move" },
                        { "name": "WASD", "path": "2DVector", "action": "Move", "isComposite": true },
                        { "name": "up", "path": "<Keyboard>/w", "action": "Move", "isPartOfComposite": true },
                        { "name": "down", "path": "<Keyboard>/s", "action": "Move", "isPartOfComposite": true },
                        { "name": "left", "path": "<Keyboard>/a", "action": "Move", "isPartOfComposite": true },
                        { "name": "right", "path": "<Keyboard>/d", "action": "Move", "isPartOfComposite": true },
                        { "path": "<Keyboard>/space", "action": "Jump" },
                        { "path": "<Touchscreen>/primaryTouch/press", "action": "Jump" } ] } ] }
        """;

    // every read cut its binding paths into new strings: each car's controls cost over a kilobyte a frame
    [Fact]
    public void Reading_actions_every_frame_allocates_nothing()
    {
        var input = new InputState();
        var asset = InputActionAsset.FromJson(Map, input);
        asset.Enable();
        var map = asset.FindActionMap("Play", true)!;
        var move = map.FindAction("Move", true)!;
        var jump = map.FindAction("Jump", true)!;
        input.SetKey(Key.W, true);
        input.Latch();
        // warmed well past the runtime's own first-call work, which once counted against this thread in a full run
        for (var i = 0; i < 200; i++)
            _ = (move.ReadVector2(), jump.IsPressed(), jump.WasPressedThisFrame());
        // The counter covers this thread only, so work by tests running in parallel on other
        // threads does not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var held = 0;
        // Counting the passes proves that the reads returned real values: with only W held, all
        // 100 must see Move upward and Jump released.
        for (var i = 0; i < 100; i++)
            if (move.ReadVector2().Y > 0f && !jump.IsPressed() && !jump.WasPressedThisFrame())
                held++;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, held);
    }

    [Fact]
    public void Keys_composite_into_a_normalised_vector_and_buttons_read_any_binding_only_while_enabled()
    {
        var input = new InputState();
        var asset = InputActionAsset.FromJson(Map, input);
        var map = asset.FindActionMap("Play", true)!;
        var move = map.FindAction("Move", true)!;
        var jump = map.FindAction("Jump", true)!;
        input.SetKey(Key.W, true);
        input.SetKey(Key.D, true);
        input.Latch();
        // The keys are already latched, but the asset is not enabled yet. Enabling it below is
        // enough to read them, with no further Latch.
        Assert.Equal(Vector2.Zero, move.ReadVector2());
        asset.Enable();
        // W and D together give (1, 1), which is scaled to length 1: 1 / sqrt(2) = 0.7071 on each
        // axis.
        Assert.Equal(new Vector2(0.7071f, 0.7071f), move.ReadVector2(), new Vector2Comparer());
        input.SetKey(Key.S, true);
        input.Latch();
        // S cancels W, so only D is left and the vector is exactly (1, 0).
        Assert.Equal(new Vector2(1, 0), move.ReadVector2());

        Assert.False(jump.IsPressed());
        input.SetFinger(0, new Vector2(5, 5), true);
        input.Latch();
        Assert.True(jump.IsPressed());
        Assert.True(jump.WasPressedThisFrame());
        // Nothing new is written, so the finger is still down and only the press edge goes away.
        input.Latch();
        Assert.True(jump.IsPressed());
        Assert.False(jump.WasPressedThisFrame());
        // Disabling works at once, without a Latch and with the finger still down.
        asset.Disable();
        Assert.False(jump.IsPressed());
    }

    /// <summary>
    /// The cases are JSON that breaks off, a binding to an action that is not declared, an action
    /// type that does not exist, and a description without maps.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{"maps":[{"name":"M","actions":[],"bindings":[{"path":"<Keyboard>/e","action":"Nope"}]}]}""", "unknown action 'Nope'")]
    [InlineData("""{"maps":[{"name":"M","actions":[{"name":"A","type":"Sideways"}]}]}""", "unknown type")]
    [InlineData("""{"name":"x"}""", "no \"maps\"")]
    public void A_broken_description_says_what_is_wrong(string json, string message)
    {
        // Assert.Throws accepts only this exact type, so even a JSON syntax error has to surface
        // as a FormatException and not as the parser's own exception.
        var ex = Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json, new InputState()));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_misspelt_control_path_is_reported_as_unresolved()
    {
        var asset = InputActionAsset.FromJson("""
            {"maps":[{"name":"M","actions":[{"name":"A","type":"Button"}],
              "bindings":[{"path":"<Keyboard>/leftCtrl","action":"A"},{"path":"<Keyboard>/leftControl","action":"A"}]}]}
            """, new InputState());
        // "leftControl" is no known key name, "leftCtrl" is. Loading still succeeds, and only
        // IsResolved shows which binding is dead.
        var b = asset.actionMaps[0].bindings;
        Assert.True(b[0].IsResolved);
        Assert.False(b[1].IsResolved);
    }

    /// <summary>
    /// Needed because the expected 0.7071 is rounded and would fail an exact comparison.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that are nearly equal must share a hash code, and a constant is a simple way to
        /// guarantee that for a comparison by distance.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

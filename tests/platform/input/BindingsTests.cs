/*
 * Checks the default key and pad bindings, what Bindings does when one of them is changed or
 * refused, and how the engine's input reads them frame by frame. The binding tests work on a bare
 * Bindings object. The last two tests run a TestWorld and add sources to its input: the scripted
 * Feed in one, a GamepadSource and a KeyboardSource in the other. There a test sets keys or
 * bindings first and then calls Frame, because a source is sampled within a frame. AssertNoSharing
 * ends the two swap tests, since a swap must leave no key or button serving two actions.
 */
using Rodovia.Platform.Input;

namespace Rodovia.Tests.Platform.Input;

public class BindingsTests
{
    /// <summary>Feeds chosen keys and pad buttons as held, going down in the frame they are first held.</summary>
    private sealed class Feed : IInputSource
    {
        /// <summary>
        /// A test edits these two sets between frames. An entry stays pressed until the test
        /// removes it, so one Add followed by two frames gives a press and then a hold.
        /// </summary>
        public readonly HashSet<Key> Keys = new();
        public readonly HashSet<PadButton> Pads = new();
        /// <summary>
        /// What was pressed at the last Sample. Comparing against it tells a new press from a hold.
        /// </summary>
        private readonly HashSet<Key> _keysWas = new();
        private readonly HashSet<PadButton> _padsWas = new();

        /// <summary>
        /// Reports a key as down when it was absent at the last sample and as held when it was
        /// present. With W added before frame 1, frame 1 gets KeyDown(W) and frame 2 gets
        /// KeyHeld(W). A removed key is not reported, and it counts as a new press if it is added
        /// again after a frame without it.
        /// </summary>
        public void Sample(InputFrame frame)
        {
            foreach (var k in Keys)
                if (_keysWas.Contains(k)) frame.KeyHeld(k); else frame.KeyDown(k);
            foreach (var p in Pads)
                if (_padsWas.Contains(p)) frame.PadButtonHeld(p); else frame.PadButtonDown(p);
            // The copy is taken after the loops, since taking it earlier would make a new press
            // look held. The contents are copied, not the reference, because the test goes on
            // changing Keys.
            _keysWas.Clear(); _keysWas.UnionWith(Keys);
            _padsWas.Clear(); _padsWas.UnionWith(Pads);
        }
    }

    [Theory]
    [InlineData(GameAction.Horn, Key.H)]
    [InlineData(GameAction.IndicatorLeft, Key.Z)]
    [InlineData(GameAction.IndicatorRight, Key.C)]
    [InlineData(GameAction.Hazard, Key.X)]
    [InlineData(GameAction.Headlights, Key.L)]
    [InlineData(GameAction.HandBrake, Key.Space)]
    [InlineData(GameAction.Help, Key.F1)]
    [InlineData(GameAction.Pause, Key.P)]
    [InlineData(GameAction.Throttle, Key.Up)]
    [InlineData(GameAction.Brake, Key.Down)]
    public void Defaults_are_the_keys_players_and_other_parts_of_the_game_expect(GameAction action, Key key)
    {
        Assert.Equal(key, new Bindings()[action].Key);
    }

    [Fact]
    public void Defaults_reach_every_action_with_a_key_and_a_button_and_share_none_and_leave_the_game_keys_alone()
    {
        var b = new Bindings();
        var keys = new HashSet<Key>();
        var pads = new HashSet<PadButton>();
        foreach (var a in Enum.GetValues<GameAction>())
        {
            var x = b[a];
            Assert.NotEqual(Key.None, x.Key);
            Assert.NotEqual(PadButton.None, x.Pad);
            // HashSet.Add returns false for a value already present, so a key used twice fails
            // here with its name. Main and second keys go into the same set, which also catches a
            // main key that is another action's second key.
            Assert.True(keys.Add(x.Key), $"{x.Key} twice");
            if (x.AltKey != Key.None) Assert.True(keys.Add(x.AltKey), $"{x.AltKey} twice");
            Assert.True(pads.Add(x.Pad), $"{x.Pad} twice");
        }
        // Must run after the loop, when the set holds the main and second keys of the whole enum.
        foreach (var reserved in new[] { Key.E, Key.T, Key.F3, Key.Escape }) Assert.DoesNotContain(reserved, keys);
    }

    [Theory]
    // Binding a free key: nothing swapped, the second key (W) goes.
    [InlineData(GameAction.Throttle, Key.I, null, Key.None)]
    // A key another action holds: that action takes the old main key.
    [InlineData(GameAction.Horn, Key.Z, GameAction.IndicatorLeft, Key.H)]
    // The second key of another action: it takes our old key in that place.
    [InlineData(GameAction.Horn, Key.W, GameAction.Throttle, Key.H)]
    public void Binding_a_key_swaps_it_with_the_action_that_held_it(GameAction action, Key key, GameAction? swapped, Key otherGets)
    {
        var b = new Bindings();
        // Read before the change, because BindKey overwrites it and the swap hands this key to the
        // other action.
        var before = b[action].Key;
        var r = b.BindKey(action, key);
        Assert.True(r.Changed);
        Assert.Equal(swapped, r.SwappedWith);
        Assert.Equal(new ActionBinding(key, Key.None, b[action].Pad), b[action]);
        Assert.Equal(action, b.ActionOfKey(key));
        if (swapped is { } o)
        {
            // Uses is asked rather than Key, because the old key may land in either place:
            // IndicatorLeft gets H as its main key, Throttle gets it as its second.
            Assert.True(b[o].Uses(otherGets));
            Assert.Equal(o, b.ActionOfKey(before));
        }
        AssertNoSharing(b);
    }

    [Fact]
    public void Binding_a_pad_button_swaps_it_and_rebinding_the_same_input_changes_nothing()
    {
        var b = new Bindings();
        var r = b.BindPad(GameAction.Horn, PadButton.Start);
        // Horn starts on B and Pause on Start. Horn takes Start, so Pause must be left with B.
        Assert.Equal(GameAction.Pause, r.SwappedWith);
        Assert.Equal(PadButton.B, b[GameAction.Pause].Pad);
        // Binding what the action already has reports Changed as false, for the button just set as
        // well as for the default key H.
        Assert.False(b.BindPad(GameAction.Horn, PadButton.Start).Changed);
        Assert.False(b.BindKey(GameAction.Horn, Key.H).Changed);
        AssertNoSharing(b);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.E)]
    [InlineData(Key.T)]
    [InlineData(Key.F3)]
    [InlineData(Key.None)]
    public void The_game_keys_cannot_be_bound_and_the_refusal_changes_nothing(Key key)
    {
        var b = new Bindings();
        Assert.Throws<ArgumentException>(() => b.BindKey(GameAction.Horn, key));
        // The throw has to come before anything is written: main key, second key and button must
        // still equal the default.
        Assert.Equal(Bindings.Default(GameAction.Horn), b[GameAction.Horn]);
    }

    [Fact]
    public void Setting_all_at_once_refuses_a_shared_key_or_button_and_keeps_what_was_there()
    {
        var b = new Bindings();
        // J is neither Horn's default H nor the K tried below, so finding J afterwards shows that
        // the refused set neither wrote its values nor reset the action.
        b.BindKey(GameAction.Horn, Key.J);
        var shared = new Dictionary<GameAction, ActionBinding>
        {
            [GameAction.Horn] = new(Key.K, Key.None, PadButton.B),
            [GameAction.Doors] = new(Key.K, Key.None, PadButton.X),
        };
        Assert.False(b.TrySetAll(shared, out var why));
        Assert.Contains("K", why);
        Assert.Equal(Key.J, b[GameAction.Horn].Key);
        // One entry is enough to clash, because the check also covers the defaults that unlisted
        // actions would take.
        var pads = new Dictionary<GameAction, ActionBinding> { [GameAction.Horn] = new(Key.K, Key.None, PadButton.X) };
        Assert.False(b.TrySetAll(pads, out why)); // X is the doors' by default
        Assert.Contains("X", why);
        Assert.True(b.TrySetAll(new Dictionary<GameAction, ActionBinding> { [GameAction.Horn] = new(Key.K, Key.None, PadButton.B) }, out _));
        Assert.Equal(Key.K, b[GameAction.Horn].Key);
        Assert.Equal(Bindings.Default(GameAction.Doors), b[GameAction.Doors]); // an action not listed takes its default
    }

    [Fact]
    public void An_action_goes_down_once_from_its_key_its_second_key_or_its_pad_button_and_follows_a_rebinding()
    {
        var w = new TestWorld();
        var feed = new Feed();
        var input = w.Engine.Input;
        input.AddSource(feed);
        feed.Keys.Add(Key.W);
        w.Frame();
        Assert.True(input.ActionDown(GameAction.Throttle));
        Assert.True(input.ActionDown("Throttle"));
        // W is still in the feed, so this second frame reports a hold: ActionDown ends after one
        // frame while ActionHeld goes on.
        w.Frame();
        Assert.False(input.ActionDown(GameAction.Throttle));
        Assert.True(input.ActionHeld(GameAction.Throttle));
        feed.Keys.Clear();

        feed.Pads.Add(PadButton.B);
        w.Frame();
        Assert.True(input.ActionDown("Horn"));
        feed.Pads.Clear();

        input.Bindings.BindKey(GameAction.Horn, Key.J);
        // H was Horn's key until the line above. Pressing it now must not reach the action, which
        // shows that lookups use the changed bindings at once.
        feed.Keys.Add(Key.H);
        w.Frame();
        Assert.False(input.ActionHeld(GameAction.Horn));
        // H stays pressed while J goes down, so the press seen by Horn can come from J alone.
        feed.Keys.Add(Key.J);
        w.Frame();
        Assert.True(input.ActionDown(GameAction.Horn));

        input.KeysCapturedByText = true; // typing a name does not honk
        Assert.False(input.ActionHeld(GameAction.Horn));
        Assert.Throws<ArgumentException>(() => input.ActionDown("Honk"));
    }

    [Fact]
    public void A_pad_button_bound_to_throttle_drives_and_the_keyboard_follows_rebound_steering()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var input = w.Engine.Input;
        // Both sources get the input's own Bindings object, so the rebindings made further down
        // reach them without building the sources again.
        var pad = new GamepadSource(input.Bindings) { Connected = true };
        var kb = new KeyboardSource(() => w.Engine.Clock.FrameDelta, bindings: input.Bindings);
        input.AddSource(pad);
        input.AddSource(kb);
        input.Bindings.BindPad(GameAction.Throttle, PadButton.A);
        pad.SetButton(PadButton.A, true);
        pad.RightTrigger = 1f; // no longer the throttle's
        w.Frame();
        Assert.Equal(1f, input.GetAxis(InputAxis.Vertical));
        pad.SetButton(PadButton.A, false);
        // With its button up and the pad disconnected, what follows tests the keyboard alone.
        pad.Connected = false;

        input.Bindings.BindKey(GameAction.SteerLeft, Key.J);
        kb.SetKey(Key.A, true); // A was the second key of steering left; it no longer steers
        w.Frame(30);
        Assert.Equal(0f, input.GetAxis(InputAxis.Horizontal));
        kb.SetKey(Key.J, true);
        // Thirty frames of 0.02 s give the axis 0.6 s to reach its full -1.
        w.Frame(30);
        Assert.Equal(-1f, input.GetAxis(InputAxis.Horizontal));
    }

    /// <summary>
    /// Fails on the first key or button found twice. Keys and buttons are kept in separate sets,
    /// and None is skipped because several actions may have an empty place.
    /// </summary>
    private static void AssertNoSharing(Bindings b)
    {
        var keys = new HashSet<Key>();
        var pads = new HashSet<PadButton>();
        foreach (var a in Enum.GetValues<GameAction>())
        {
            foreach (var k in new[] { b[a].Key, b[a].AltKey })
                if (k != Key.None) Assert.True(keys.Add(k), $"{k} serves two actions");
            if (b[a].Pad != PadButton.None) Assert.True(pads.Add(b[a].Pad), $"{b[a].Pad} serves two actions");
        }
    }
}

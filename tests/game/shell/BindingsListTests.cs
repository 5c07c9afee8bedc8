/*
 * Opens the help overlay in a test world and compares the rows of its bindings list with the
 * engine's live bindings, first as they stand and then after the horn is rebound with the overlay
 * shown and hidden.
 */
using Rodovia.Game;
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;
using Rodovia.Scenes;
using Rodovia.Shell;

namespace Rodovia.Tests.Game.Shell;

public class BindingsListTests
{
    [Fact]
    public void The_help_lists_every_action_with_the_binding_in_force_and_follows_a_rebinding()
    {
        var w = new TestWorld();
        UiSystem.Install(w.Engine);
        var canvas = UiKit.Canvas(w.Engine);
        Shared.HelpOverlay(w.Engine, canvas, null, "HELP\nline");
        var help = w.Engine.FindComponent<HelpOverlay>()!;
        help.Alternar();
        w.Frame();
        var list = w.Engine.FindComponent<BindingsList>()!;
        Assert.Equal(Bindings.ActionCount, list.Linhas.Count);
        // A row's index is the action's enum value, so the list has to keep its rows in enum
        // order.
        string Line(GameAction a) => list.Linhas[(int)a].Text;
        Assert.StartsWith(SettingsPanel.ActionName(GameAction.Horn), Line(GameAction.Horn));
        // The colon and spaces pin the whole key name; a bare H could match a letter in the
        // action's name.
        Assert.Contains(": H ", Line(GameAction.Horn));
        Assert.Contains(KeyNames.Of(PadButton.Start), Line(GameAction.Pause));

        w.Engine.Input.Bindings.BindKey(GameAction.Horn, Key.J);
        w.Frame();
        Assert.Contains(": J ", Line(GameAction.Horn));
        help.Alternar(); // hidden, a change waits until it shows again
        w.Engine.Input.Bindings.BindKey(GameAction.Horn, Key.K);
        w.Frame();
        Assert.Contains(": J ", Line(GameAction.Horn));
        help.Alternar();
        w.Frame();
        Assert.Contains(": K ", Line(GameAction.Horn));
    }
}

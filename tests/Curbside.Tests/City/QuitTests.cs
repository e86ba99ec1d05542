using Curbside.Platform;
using Curbside.Scenes;

namespace Curbside.Tests.City;

/// <summary>
/// Quit from the pause menu: asked once, with the way back focused first and on Escape; only Quit asks the host to
/// close, and the engine itself stops nothing (this test host plays on).
/// </summary>
public class QuitTests : IDisposable
{
    private readonly CityWorld _w = new();

    public void Dispose() => _w.Dispose();

    private void Do(string step)
    {
        // a click on one of the buttons, or a key tapped
        string? button = step switch { "Quit" => "QuitButton", "Yes" => "QuitYes", "No" => "QuitNo", _ => null };
        if (button != null)
        {
            var b = _w.Scene.Find(button)!.GetComponent<Button>()!;
            Assert.True(b.IsActiveAndEnabled, $"{button} is not shown");
            b.Press();
            _w.Engine.Frame(CityWorld.Frame);
            return;
        }
        _w.Tap(Enum.Parse<Key>(step));
    }

    private bool Shown(string path) => _w.Shown(path);

    [Theory]
    // steps -> the pause menu shown, the question shown, the game asked to close
    [InlineData("Escape Quit", true, true, false)]
    [InlineData("Escape Quit Escape", true, false, false)]
    [InlineData("Escape Quit No", true, false, false)]
    [InlineData("Escape Quit Enter", true, false, false)]   // the way back has the focus
    [InlineData("Escape Quit P", true, true, false)]        // the pause key leaves the question and the menu be
    [InlineData("Escape Quit Escape Escape", false, false, false)]
    [InlineData("Escape Quit Right Enter", false, false, true)]
    [InlineData("Escape Quit Yes", false, false, true)]
    [InlineData("Escape Quit No Quit Yes", false, false, true)]
    public void Quit_in_the_pause_menu_asks_once_before_the_game_closes(string steps, bool menu, bool question, bool quit)
    {
        _w.Engine.Frame(CityWorld.Frame);
        foreach (var step in steps.Split(' ')) Do(step);
        Assert.Equal(question, Shown("QuitCanvas/QuitPanel"));
        Assert.Equal(quit, _w.Engine.QuitRequested);
        if (!quit) Assert.Equal(menu, Shown("PauseCanvas/PauseMenu"));
        Assert.Equal(quit ? 1 : 0, _w.Log.Count(l => l == "[engine] the game asked to close"));
        if (question)
        {
            Assert.Same(_w.Scene.Find("QuitCanvas/QuitPanel"), _w.Scene.Ui.Panels.Top?.Root);
            Assert.Equal("Quit Curbside?", _w.Scene.Find("QuitCanvas/QuitPanel/Window/Title")!.GetComponent<Text>()!.text);
        }
        // the engine goes on running frames after the ask: closing is the host's business
        _w.Engine.Frame(CityWorld.Frame);
        Assert.Equal(0, _w.Engine.HandlerFaults);
    }

    [Fact]
    public void The_question_opens_with_the_way_back_focused()
    {
        Do("Escape");
        Do("Quit");
        Assert.Equal("QuitNo", _w.Scene.Ui.Panels.Focus.Focused?.GameObject.Name);
    }
}

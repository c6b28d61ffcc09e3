/*
 * Checks how the fight and dance buttons share one character state, and when the fight button is
 * offered at all. The constructor builds both buttons inside a GameFixture and links them to each
 * other, the game mode and the object container. The tests then call the buttons directly or spawn
 * and destroy characters, and compare the mode, the sprites and the canvas groups.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.UI;
using Chars = Knockabout.Game.Core.GameMode.StateCharacters;

namespace Knockabout.Game.Tests.UI;

public sealed class ModeButtonsTests : IDisposable
{
    private readonly GameFixture _f;
    private FightButton _fight = null!;
    private DanceButton _dance = null!;
    /// <summary>
    /// Both textures are single pixels; only their identity matters, since the sprite checks
    /// compare references.
    /// </summary>
    private readonly Texture2D _active = new(1, 1);
    private readonly Texture2D _pause = new(1, 1);

    public ModeButtonsTests()
    {
        _f = new GameFixture((s, container) =>
        {
            // The mode is searched for among the root objects because _f is assigned only once the
            // GameFixture constructor has returned.
            var mode = s.runtime.ActiveScene.GetRootGameObjects().Select(g => g.GetComponent<GameMode>()).First(m => m is not null)!;
            var fightGo = s.CreateObject("Fight");
            var danceGo = s.CreateObject("Dance");
            // The component is handed over with its fields already set, so it has its references
            // from the moment it joins the object.
            _fight = fightGo.AddComponent(new FightButton
            {
                _gameMode = mode, _container = container, _button = fightGo.AddComponent<CanvasGroup>(),
                _image = fightGo.AddComponent<Image>(), _spriteActive = _active, _spritePause = _pause,
            });
            _dance = danceGo.AddComponent(new DanceButton
            {
                _gameMode = mode, _container = container, _button = danceGo.AddComponent<CanvasGroup>(),
                _image = danceGo.AddComponent<Image>(), _spriteActive = _active, _spritePause = _pause,
            });
            // The links can be made only once both buttons exist. Through them, starting one
            // resets the other's flag and sprite.
            _fight._danceButton = _dance;
            _dance._fightButton = _fight;
        });
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Dancing_while_fighting_takes_over_and_fighting_while_dancing_takes_it_back_into_free_camera()
    {
        // Starting from Remove makes the switch to the free camera visible, since FightPlay has to
        // leave that mode.
        _f.Mode.SetState(GameMode.State.Remove);
        _fight.FightPlay();
        Assert.Equal((Chars.Fight, GameMode.State.FreeCamera), (_f.Mode.StateGameCharacters, _f.Mode.StateGame));
        Assert.Same(_pause, _fight._image!.sprite);

        _dance.DancePlay();
        Assert.Equal(Chars.Dance, _f.Mode.StateGameCharacters);
        Assert.False(_fight._isFight);
        Assert.Same(_active, _fight._image.sprite);
        Assert.Same(_pause, _dance._image!.sprite);

        _f.Mode.SetState(GameMode.State.Remove);
        _fight.FightPlay();
        Assert.Equal((Chars.Fight, GameMode.State.FreeCamera), (_f.Mode.StateGameCharacters, _f.Mode.StateGame));
        Assert.False(_dance._isDance);
        Assert.Same(_active, _dance._image.sprite);
        // The dance event is spelled with the character U+0441, not a Latin c, and must match
        // exactly. Each tap_delete comes from setting the Remove state.
        Assert.Equal(["tap_delete", "tap_fight", "tap_dan\u0441e", "tap_delete", "tap_fight"], _f.Host.AnalyticsEvents);
        Assert.Equal(2, _f.Host.Log.Count("STOPPPPP"));
    }

    [Fact]
    public void Losing_the_second_faction_during_a_dance_ends_it_but_the_dance_button_keeps_its_pause_look()
    {
        var gopnik = _f.Spawn(GameFixture.Spawnable(Type.Gopnik))!;
        _f.Spawn(GameFixture.Spawnable(Type.Bum));
        Assert.Equal(1f, _fight._button!.alpha);
        _dance.DancePlay();

        // Only one faction is left after this, which ends the dance and hides the fight button
        // once a frame has run.
        _f.Host.Runtime.Destroy(gopnik);
        _f.Host.RunFrame();
        Assert.Equal(Chars.Peace, _f.Mode.StateGameCharacters);
        Assert.Equal((0f, false), (_fight._button.alpha, _fight._button.interactable));
        // The dance button keeps its flag although the state is already Peace. The next DancePlay
        // therefore counts as switching off: the state stays Peace and only the sprite changes
        // back.
        Assert.True(_dance._isDance);
        Assert.Same(_pause, _dance._image!.sprite);
        Assert.Equal(1f, _dance._button!.alpha);

        _dance.DancePlay();
        Assert.Equal(Chars.Peace, _f.Mode.StateGameCharacters);
        Assert.Same(_active, _dance._image.sprite);
    }

    /// <summary>
    /// Two Gopniks are still one faction, and a Box belongs to none, so neither pair is enough for
    /// a fight.
    /// </summary>
    [Theory]
    [InlineData(new[] { Type.Gopnik, Type.Bum }, true)]
    [InlineData(new[] { Type.Gopnik, Type.Gopnik }, false)]
    [InlineData(new[] { Type.Borodach, Type.Rabbit }, true)]
    [InlineData(new[] { Type.Box, Type.Rabbit }, false)]
    public void The_fight_button_shows_only_with_two_factions(Type[] kinds, bool shown)
    {
        var seen = new List<bool>();
        _f.Container.AttackActivateChange += seen.Add;
        foreach (var k in kinds)
            _f.Spawn(GameFixture.Spawnable(k));
        // The event can fire at each spawn, so only the last value counts; if it never fires, the
        // empty list makes the test fail.
        Assert.Equal(shown, seen[^1]);
        Assert.Equal(shown ? 1f : 0f, _fight._button!.alpha);
    }
}

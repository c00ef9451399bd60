using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Game.Flow;
using Torvex.Game.Online;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Menus;
using Torvex.Protocol;
using OnlineState = Torvex.Game.Online.GameData_online.State;

namespace Torvex.Game.Tests.Online;

/// <summary>The player-name dialog over the online screen and the options, typed into as a player does, against a fake server over the real channel.</summary>
public sealed class NameDialogTests
{
    MenuWorld _w = null!;
    readonly FakeGameServer _server = new(OnlineWorld.Keys.Server);

    // The online screen's name button and the options' one, in the 800 × 480 layout.
    const float OnlineNameX = 139, OnlineNameY = 449;
    const float OptionsNameX = 488, OptionsNameY = 362;
    const float SaveX = 514, SaveY = 330;

    void Launch(bool online = true)
    {
        _w = new MenuWorld(configure: flow =>
        {
            var settings = (DictionarySettings)flow.Host.Services.Settings;
            foreach (var (k, v) in OnlineWorld.Keys.Game) settings.Values[k] = v;
            if (online) settings.Values[NetServer.SettingServer] = OnlineWorld.Host_;
            ((ScriptedHttp)flow.Host.Services.Http).Handler = _server.Handle;
        });
        if (online) Assert.True(_w.Flow.Host.Until(() => Online.state == OnlineState.LOADED, 600));
        _w.Settle();
    }

    /// <summary>Launches, opens the online screen and presses its name button.</summary>
    void OpenFromOnlineScreen()
    {
        Launch();
        _w.Menu.OnBtnMultiplayer();
        _w.Settle();
        _w.Click(OnlineNameX, OnlineNameY);
        Assert.True(NameDialog.IsOpen);
    }

    GameData_online Online => _w.Gm.gameServer!.gameDataOnline;
    NameDialog Dialog => _w.Flow.Rt.FindObjectOfType<NameDialog>()!;
    Menu_Multiplayer Screen => _w.Menu.cMultiplayer!;
    /// <summary>The keyboard: the field took it when the dialog opened.</summary>
    Torvex.Engine.Hosting.HeadlessHost Keys => _w.Flow.Host;

    static string Text(string key) => LanguageData.Get(key).Replace("{0}", "40", StringComparison.Ordinal);

    /// <summary>What a player types, and the reason the dialog gives (none: the name may be saved).</summary>
    public static TheoryData<string, string, string?> Typed => new()
    {
        { "a plain name", "Ann Lee", null },
        { "letters with accents and of other scripts", "Zoë Ñúñez 李", null },
        { "forty characters, the most a name has", new string('W', 40), null },
        { "ligatures that become more than forty letters", new string('\uFB01', 21), "nameTooLong" },
        { "the replies' vertical bar", "Ann|Lee", "nameSeparator" },
        { "an ampersand", "Tom & Jerry", "nameSeparator" },
        { "a caret", "a^b", "nameSeparator" },
        { "markup", "<b>Ann</b>", "nameMarkup" },
        { "a script tag", "<script>alert(1)</script>", "nameMarkup" },
        { "a right-to-left override", "\u202Eevil.exe", "nameInvisible" },
        { "a zero-width space alone", "\u200B", "nameInvisible" },
        { "a zero-width joiner inside", "An\u200Dn", "nameInvisible" },
        { "punctuation only", "!!! ...", "nameNoLetter" },
        { "another player's default name", "Player2", "nameReserved" },
        { "a default name in full-width letters", "Ｐｌａｙｅｒ２", "nameReserved" },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void The_dialog_says_why_a_typed_name_cannot_be_saved_and_lets_a_good_one_be(string what, string typed, string? reasonKey)
    {
        OpenFromOnlineScreen();
        Keys.Type(typed);
        Assert.True(Dialog.field!.Text == typed, what + ": the field holds \"" + Dialog.field.Text + "\"");
        Assert.Equal(reasonKey == null ? "" : Text(reasonKey), Dialog.reason);
        Assert.Equal(reasonKey == null, Dialog.saveButton!.Interactable);
        // Enter on a refused name sends nothing.
        int calls = _server.Calls.Count;
        Keys.Tap(Key.Enter);
        if (reasonKey != null)
        {
            Assert.Equal(calls, _server.Calls.Count);
            Assert.True(NameDialog.IsOpen);
        }
    }

    [Fact]
    public void The_field_stops_at_forty_characters_and_an_empty_one_says_nothing_but_cannot_be_saved()
    {
        OpenFromOnlineScreen();
        // A new player's name is the game's: the field starts empty rather than on it.
        Assert.Equal("", Dialog.field!.Text);
        Assert.Equal(("", false), (Dialog.reason, Dialog.saveButton!.Interactable));
        Keys.Type(new string('a', 45));
        Assert.Equal(new string('a', 40), Dialog.field.Text);
        for (int i = 0; i < 40; i++) Keys.Tap(Key.Backspace);
        Keys.Type("   ");
        Assert.Equal(("", false), (Dialog.reason, Dialog.saveButton.Interactable));
    }

    [Fact]
    public void A_saved_name_is_sent_with_SetFacebook_and_the_name_the_server_kept_shows_on_the_screen_and_in_the_lists()
    {
        // The fake server's lists hold the player (id 41 is the first it gives) once.
        _server.Ranking = "100&42&1&0^41&Player41&65000&2026-01-01T12:00:00^9&Bob&72000&2026-01-01T12:00:00^^41&Player41&65000&2026-01-01T12:00:00";
        OpenFromOnlineScreen();
        int me = _w.Gm.gameServer!.player!.id;
        Assert.Equal("Player" + me, Screen.label_playerName!.Text);
        Keys.Type("Ann");
        // Another player has "Ann" this hour: the server keeps "Ann 2" and its profile says so.
        _server.Profile = "Ann 2&&0&0&0&5";
        Keys.Tap(Key.Enter);
        _w.Flow.Host.Frames(10);

        Assert.Contains(_server.Calls, c => c.Contains(Wire.SetFacebook + Wire.ValueSeparator + "Ann" + Wire.ValueSeparator, StringComparison.Ordinal));
        Assert.False(NameDialog.IsOpen);
        Assert.Equal("Ann 2", _w.Gm.gameServer.player!.name);
        Assert.Equal("Ann 2", Screen.label_playerName.Text);
        Assert.Equal(("Ann 2", "Bob"), (Screen.rankingTop[0]!.lavel_name!.Text, Screen.rankingTop[1]!.lavel_name!.Text));
        Assert.Equal("Ann 2", Screen.challengueTop[0]!.lavel_name!.Text);
        // Opened again, the dialog starts on the chosen name.
        _w.Click(OnlineNameX, OnlineNameY);
        Assert.Equal("Ann 2", Dialog.field!.Text);
    }

    /// <summary>The server's replies to a name, and what the dialog says of each.</summary>
    [Theory]
    [InlineData(PlayerNames.Reserved, "nameReserved")]
    [InlineData(PlayerNames.NoLetter, "nameNoLetter")]
    [InlineData(PlayerNames.TooLong, "nameTooLong")]
    [InlineData("ERROR 503 try again later", "nameFailed")]
    [InlineData("ERROR 429 too many requests", "nameFailed")]
    public void A_name_the_server_refuses_keeps_the_dialog_open_with_the_reason(string reply, string reasonKey)
    {
        OpenFromOnlineScreen();
        Keys.Type("Ann");
        // The only call the game sends from here on is the name's.
        _server.Script = f => f.ContainsKey(Wire.FieldCipher) ? reply : null;
        Dialog.OnBtnSave();
        _w.Flow.Host.Frames(10);
        Assert.True(NameDialog.IsOpen);
        Assert.Equal(Text(reasonKey), Dialog.reason);
        Assert.True(Dialog.saveButton!.Interactable);
        Assert.Equal("Player" + _w.Gm.gameServer!.player!.id, Screen.label_playerName!.Text);
    }

    [Theory]
    [InlineData("English", "Player and a number is a name the game gives. Choose another one.")]
    [InlineData("Spanish", "Player y un número es un nombre que da el juego. Elige otro.")]
    [InlineData("German", "Player mit einer Zahl ist ein Name, den das Spiel vergibt. Wähle einen anderen.")]
    [InlineData("French", "Player suivi d'un nombre est un nom que donne le jeu. Choisis-en un autre.")]
    [InlineData("Italian", "Player seguito da un numero è un nome che dà il gioco. Scegline un altro.")]
    public void The_reasons_are_in_the_players_language(string location, string reserved)
    {
        Launch();
        _w.Data.location = location;
        _w.Menu.OnBtnMultiplayer();
        _w.Settle();
        _w.Click(OnlineNameX, OnlineNameY);
        Keys.Type("Player7");
        Assert.Equal(reserved, Dialog.reason);
        Assert.Equal(LanguageData.Get("yourName"), Dialog.titleLabel!.Text);
        Assert.NotEqual("yourName", Dialog.titleLabel.Text);
    }

    [Fact]
    public void From_the_options_the_dialog_opens_on_the_name_escape_closes_it_and_the_options_stay()
    {
        Launch();
        _w.Menu.OnBtnOptions();
        _w.Settle();
        var options = _w.Menu.cOptions!;
        Assert.Equal("Player" + _w.Gm.gameServer!.player!.id, options.nameButtonLabel!.Text);
        _w.Click(OptionsNameX, OptionsNameY);
        Assert.True(NameDialog.IsOpen);
        // Letters a level or a menu would take go into the name; P is not a pause here.
        Keys.Type("Pip");
        Keys.Tap(Key.P);
        Assert.Equal("Pip", Dialog.field!.Text);
        _w.Back();
        Assert.False(NameDialog.IsOpen);
        _w.Settle();
        Assert.Equal(GameData.State.OPTIONS, _w.Data.state);

        _w.Click(OptionsNameX, OptionsNameY);
        Keys.Type("Kim");
        _server.Profile = "Kim&&0&0&0&5";
        _w.Click(SaveX, SaveY);
        _w.Flow.Host.Frames(10);
        Assert.False(NameDialog.IsOpen);
        Assert.Equal("Kim", options.nameButtonLabel.Text);
    }

    [Fact]
    public void Tab_moves_from_the_field_to_the_buttons_where_Enter_presses_the_button_and_back_to_the_field_to_type_again()
    {
        OpenFromOnlineScreen();
        Keys.Type("Ann");
        var focus = _w.Flow.Rt.Ui.Focus;
        Keys.Tap(Key.Tab);
        Assert.Same(Dialog.field, focus.Focused);
        Keys.Tap(Key.Tab);
        Assert.Same(Dialog.cancelButton, focus.Focused);
        // The field has let go of the keyboard: letters go nowhere and Enter presses Cancel.
        Keys.Type("x");
        Assert.Equal("Ann", Dialog.field!.Text);
        int calls = _server.Calls.Count;
        Keys.Tap(Key.Enter);
        Assert.False(NameDialog.IsOpen);
        Assert.Equal(calls, _server.Calls.Count);

        _w.Click(OnlineNameX, OnlineNameY);
        Assert.True(NameDialog.IsOpen);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Keys.Tap(Key.Tab);
            seen.Add(focus.Focused!.GameObject.Name);
        }
        // Save cannot be pressed while the field is empty, so the keys pass it by.
        Assert.Equal(new[] { "nameField", "btnCancel", "nameField" }, seen);
        Keys.Type("Bo");
        Assert.Equal("Bo", Dialog.field.Text);
    }

    [Fact]
    public void Offline_the_dialog_says_a_name_waits_for_the_game_to_be_online()
    {
        Launch(online: false);
        _w.Menu.OnBtnOptions();
        _w.Settle();
        Assert.Equal("—", _w.Menu.cOptions!.nameButtonLabel!.Text);
        _w.Click(OptionsNameX, OptionsNameY);
        Keys.Type("Ann");
        Keys.Tap(Key.Enter);
        Assert.Equal(Text("nameOffline"), Dialog.reason);
        Assert.True(NameDialog.IsOpen);
    }
}

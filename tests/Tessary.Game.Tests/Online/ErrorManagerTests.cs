/*
 * Tests the error manager's two sides: the log it keeps in a file, and the popup with its buttons,
 * its Escape key and the support mail. To imitate a new run, a test destroys the manager, steps
 * the world and lets OnlineServices.Ensure build another, which reads the file again. The popup
 * has two modes: in one its button closes it and runs the caller's callback, in the other it
 * offers a report and the button quits the game.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Online;

public sealed class ErrorManagerTests
{
    /// <summary>
    /// Worked out at each use, so it follows the data path that is current at that moment.
    /// </summary>
    private static string LogFile => Application.PersistentDataPath + ErrorManager.LOG_FILE;

    [Fact]
    public void The_log_keeps_the_last_ten_entries_in_its_file_and_reads_them_back_next_run()
    {
        using var world = new OnlineWorld(null);
        var now = new DateTime(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc);
        GameClock.Set(() => now);
        for (var i = 1; i <= 11; i++) world.Errors.LogError($"error {i}", "at here");

        var stored = JsonUtility.FromJson<ErrorManager.LogInfo>(File.ReadAllText(LogFile));
        // Eleven entries go into a log of ten: error 1 is pushed out, and errors 2 to 11 remain
        // with the oldest first.
        Assert.Equal(Enumerable.Range(2, 10).Select(i => $"error {i}"), stored._logs.Select(l => l.condition));
        Assert.False(stored._logSent);
        var entry = stored._logs[0];
        // The game's clock, in local time.
        Assert.Equal(now.ToLocalTime().ToString("dd/MM/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), entry.dateTime);
        Assert.Equal(("1.0.9", Application.DeviceModel), (entry.appVersion, entry.deviceModel));
        Assert.StartsWith("{\"_logs\":[{\"condition\":\"error 2\",\"stackTrace\":\"at here\",\"dateTime\":", world.Errors.GetLogInfo());

        // Sending only marks the log and does not empty it, so the rebuilt manager below still has
        // ten entries but none to send.
        world.Errors.ErrorLogSent();
        Assert.False(world.Errors.HasErrorLog());
        EngineObject.Destroy(world.Errors.GameObject);
        // The step carries out the destruction, so that Ensure builds a new manager rather than
        // finding the old one.
        world.Host.Step();
        OnlineServices.Ensure();
        Assert.Equal(10, JsonUtility.FromJson<ErrorManager.LogInfo>(world.Errors.GetLogInfo())._logs.Count);
        Assert.False(world.Errors.HasErrorLog());
    }

    [Fact]
    public void An_unreadable_log_is_kept_aside_and_an_empty_one_started()
    {
        using var world = new OnlineWorld(null);
        // The file is read when a manager is created, so the old one has to go before the damaged
        // text is written.
        EngineObject.Destroy(world.Errors.GameObject);
        world.Host.Step();
        // Nothing has been logged in this world, so the folder may not exist yet; the call does
        // nothing if it does.
        Directory.CreateDirectory(Application.PersistentDataPath);
        File.WriteAllText(LogFile, "{ not json");

        OnlineServices.Ensure();

        Assert.False(world.Errors.HasErrorLog());
        Assert.Equal("{ not json", File.ReadAllText(LogFile + ".corrupt"));
        Assert.Contains(world.Logs, l => l.type == LogType.Error && l.text.Contains("is unreadable"));
        // A further entry shows that the fresh log is written under the normal name again.
        world.Errors.LogError("after", "");
        Assert.Contains("\"after\"", File.ReadAllText(LogFile));
    }

    [Fact]
    public void Only_exceptions_reach_the_log_and_they_show_the_popup_only_when_asked_to()
    {
        using var world = new OnlineWorld(null);
        Log.Error("an error line");
        Log.Exception(new InvalidOperationException("boom"));
        // The list holds exactly one entry, which proves that the plain error line before the
        // exception was left out.
        Assert.Equal(["System.InvalidOperationException: boom"], JsonUtility.FromJson<ErrorManager.LogInfo>(world.Errors.GetLogInfo())._logs.Select(l => l.condition));
        Assert.False(world.Errors._errorCanvas!.ActiveSelf);

        // The first exception left the popup hidden, so after this switch only the second one can
        // have opened it.
        world.Errors._showExceptionError = true;
        Log.Exception(new InvalidOperationException("again"));

        Assert.True(world.Errors._errorCanvas.ActiveSelf);
        Assert.Equal(world.Errors._exceptionError, world.Errors._errorPopup!.ErrorMessage!.Value);
    }

    [Fact]
    public void The_second_error_of_the_other_mode_replaces_the_message_and_the_buttons()
    {
        // A server setting for the account host's name; nothing is requested.
        using var world = new OnlineWorld("http://127.0.0.1:9");
        var popup = world.Errors._errorPopup!;
        var closed = 0;
        world.Errors.ConnectionError("first", "trace 1", true, () => closed++);
        Assert.True(popup.sendReportButton!.GameObject.ActiveSelf);
        Assert.Equal("Close", popup.quitButtonText!.Value);

        // The callbacks add different amounts so that the total tells them apart: 10 means only
        // the second ran, 1 would mean the old one was kept, and 11 that both ran.
        world.Errors.FacebookNotReachableError("second", "trace 2", () => closed += 10);

        Assert.Equal("Cannot reach 127.0.0.1.\n\nPlease check your internet connection. Press OK to continue playing", popup.ErrorMessage!.Value);
        Assert.False(popup.sendReportButton.GameObject.ActiveSelf);
        Assert.Equal("Ok", popup.quitButtonText.Value);
        world.Tap(popup.quitButton!);
        Assert.Equal(10, closed);
        Assert.False(popup.canvas!.ActiveSelf);
        // The same button quits the game in the other mode, so the second error must have replaced
        // what it does and not just its caption.
        Assert.False(world.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void Escape_closes_the_try_again_popup_as_its_Ok_does_but_never_quits_from_the_force_restart_one()
    {
        using var world = new OnlineWorld(null);
        var popup = world.Errors._errorPopup!;
        void Escape()
        {
            // Lets the popup's animation run out before the key is pressed, so the result does not
            // depend on how input is treated in the meantime.
            world.Host.StepSeconds(PopupView.AnimationSeconds + 0.05f);
            world.Host.Input.TapKey(Key.Escape);
            world.Host.Step();
            world.Host.Step();
        }
        var closed = 0;
        world.Errors.ConnectionError("Database connection timeout", "at Upload", false, () => closed++);
        Escape();
        Assert.Equal(1, closed);
        Assert.False(popup.canvas!.ActiveSelf);

        // The same error in the force-restart mode: Escape must leave the popup open, the count
        // stays at 1 and no quit is requested.
        world.Errors.ConnectionError("Database connection timeout", "at Upload", true, () => closed++);
        Escape();
        Assert.True(popup.canvas.ActiveSelf);
        Assert.Equal(1, closed);
        Assert.False(world.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_force_restart_popup_reports_by_mail_and_quits()
    {
        using var world = new OnlineWorld(null);
        var popup = world.Errors._errorPopup!;
        // No callback is needed in this mode, because the button ends the game instead of
        // returning to the caller.
        world.Errors.ConnectionError("Database connection timeout", "at Upload", true, null);

        // The report goes first, as the quit button still has to work after it.
        world.Tap(popup.sendReportButton!);
        world.Tap(popup.quitButton!);

        var mail = Assert.Single(world.Urls.Opened);
        Assert.StartsWith("mailto:" + ServerSettings.DefaultSupportAddress + "?subject=Tessary%20Support&body=", mail.OriginalString);
        // Unescaped, the end reads "Error: Database connection timeout", a line break, "at Upload"
        // and two more line breaks; %3A is the colon and %0A the line break.
        Assert.EndsWith("Error%3A%20Database%20connection%20timeout%0Aat%20Upload%0A%0A", mail.OriginalString);
        Assert.True(world.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_mail_body_names_the_device_and_only_the_profile_fields_that_are_set()
    {
        using var world = new OnlineWorld(null);
        var device = $"________________________________\nVersion number: 1.0.9\nOperating System: {Application.OperatingSystem}\nDevice model: {Application.DeviceModel}\n";

        Assert.Equal(new string('\n', 8) + device, world.Errors.GetDefaultMailbody());

        // Just these two fields are set, so exactly two lines are added after the device block; an
        // empty field leaves out its label too.
        world.Connection.first_name = "Ada";
        world.Connection.email = "ada+games@example.test";
        Assert.Equal(new string('\n', 8) + device + "First Name: Ada\nEmail: ada+games@example.test\n", world.Errors.GetDefaultMailbody());
        // The error text comes last, below the profile lines.
        Assert.EndsWith("Email: ada+games@example.test\nError: it broke\n", world.Errors.GetErrorMailBody("it broke"));
    }

    /// <summary>
    /// A plus sign has to become %2B, as some readers take a bare one for a space. Letters outside
    /// ASCII are escaped byte by byte in UTF-8, so "ü" gives %C3%BC and "ß" gives %C3%9F.
    /// </summary>
    [Theory]
    [InlineData("Tessary Support", "Tessary%20Support")]
    [InlineData("a+b = c & d?", "a%2Bb%20%3D%20c%20%26%20d%3F")]
    [InlineData("line\nnext", "line%0Anext")]
    [InlineData("Grüße", "Gr%C3%BC%C3%9Fe")]
    public void Mail_texts_are_escaped_with_spaces_as_percent_20(string text, string escaped) =>
        Assert.Equal(escaped, ErrorManager.EscapeURL(text));
}

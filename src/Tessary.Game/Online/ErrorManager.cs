/*
 * Records errors and reports them to the player and to support. Exceptions arrive through
 * LogCallback while the component is enabled, and connection failures through the public error
 * methods; both end in LogError, which updates the shared _logInfo and rewrites the file. Error
 * additionally fills and opens the popup that Build attaches. OnCreate loads the stored log before
 * new entries are added, because each write replaces the whole file. For an upload, HasErrorLog is
 * asked first, GetLogInfo gives the text, and ErrorLogSent follows once it is delivered.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Tells the player, and the makers, that something went wrong: keeps the last few exceptions and connection
/// errors in "Log.txt" for the next upload, shows the error popup with a fixed message per kind of error, and
/// composes support e-mails. One lives for the whole run.
/// </summary>
public sealed class ErrorManager : Component
{
    /// <summary>
    /// Starts with a slash because LogFilePath joins it to the data folder by plain concatenation.
    /// </summary>
    public const string LOG_FILE = "/Log.txt";
    public const string SupportSubject = "Tessary Support";

    private static readonly LiveInstance<ErrorManager> _instance = new();

    /// <summary>One entry of the log.</summary>
    public sealed class Log
    {
        public string condition = "";
        public string stackTrace = "";
        public string dateTime = "";
        public string appVersion = "";
        public string operatingSystem = "";
        public string deviceModel = "";

        /// <summary>
        /// Declaring the constructor below removes the implicit parameterless one, which JSON
        /// readers commonly use to create an object before filling it.
        /// </summary>
        public Log() { }

        public Log(string condition, string stackTrace, string dateTime, string appVersion, string operatingSystem, string deviceModel)
        {
            this.condition = condition;
            this.stackTrace = stackTrace;
            this.dateTime = dateTime;
            this.appVersion = appVersion;
            this.operatingSystem = operatingSystem;
            this.deviceModel = deviceModel;
        }
    }

    /// <summary>The log, oldest entry first, and whether this list has been uploaded.</summary>
    public sealed class LogInfo
    {
        public List<Log> _logs = new();
        public bool _logSent;

        public void AddLog(Log log)
        {
            _logs.Add(log);
            // One new entry makes the whole list unsent again, so entries uploaded earlier go out
            // once more with it.
            _logSent = false;
        }

        public void KeepLast(int count)
        {
            // With 11 entries and a count of 10, one entry is removed from the front, the oldest.
            // The check is needed because a shorter list would give RemoveRange a negative count,
            // which throws.
            if (_logs.Count > count) _logs.RemoveRange(0, _logs.Count - count);
        }

        public bool HasLogToSend() => _logs.Count > 0 && !_logSent;

        public void LogInfoSent() => _logSent = true;
    }

    public GameObject? _errorCanvas;
    public ErrorPopup? _errorPopup;

    /// <summary>Whether an exception shows the popup or only reaches the log.</summary>
    public bool _showExceptionError;

    public const int _errorLogsTokeep = 10;

    public readonly string _exceptionError = "Well this is embarrassing... But it seems we have an unexpected error.\n\nPlease restart the game or contact our Support.";
    public readonly string _connectionErrorRestart = "Connection time out.\n\nThere seems to be an issue with the internet connection or the server. Please check your internet connection and restart the game.";
    public readonly string _connectionErrorTryAgain = "Connection time out.\n\nThere seems to be an issue with the internet connection or the server. Please check your internet connection and try again.";
    public readonly string _adConnectionError = "No video available.\n\nThere seems to be an issue with our ad provider. Please restart the game, you will be able to continue from where you left.";

    private LogInfo _logInfo = new();

    public static ErrorManager? Instance => _instance.Value;

    /// <summary>
    /// Built on each read from the current settings; FacebookNotReachableError uses it when the
    /// localized text has no place for the domain name.
    /// </summary>
    public string _fbNotReachableError => "Cannot reach " + ServerSettings.Current.SocialDomainName + ".\n\nPlease check your internet connection. Press OK to continue playing";

    private static string LogFilePath => Application.PersistentDataPath + LOG_FILE;

    protected override void OnCreate()
    {
        if (!_instance.Claim(this))
        {
            // A second instance removes its whole object and returns before Init, so it neither
            // reads nor moves the log file.
            Destroy(GameObject);
            return;
        }
        Init();
    }

    protected override void OnEnable() => Application.LogMessageReceived += LogCallback;

    protected override void OnDisable() => Application.LogMessageReceived -= LogCallback;

    /// <summary>The log as compact JSON, as it is stored and uploaded.</summary>
    public string GetLogInfo() => JsonUtility.ToJson(_logInfo);

    public bool HasErrorLog() => _logInfo.HasLogToSend();

    public void ErrorLogSent()
    {
        // The mark covers the whole list as it stands now, and writing it out lets it survive a
        // restart.
        _logInfo.LogInfoSent();
        WriteLog();
    }

    public void ConnectionError(string condition, string stackTrace, bool forceRestart, Action? callback)
    {
        // The flag chooses the wording here and the popup's mode in Error, so the two agree.
        var message = forceRestart
            ? Localization.Lookup("ERROR_CONNECTION_RESTART", _connectionErrorRestart)
            : Localization.Lookup("ERROR_CONNECTION_TRY_AGAIN", _connectionErrorTryAgain);
        Error(condition, stackTrace, message, forceRestart, callback);
    }

    public void AdConnectionError(string condition, string stackTrace) =>
        Error(condition, stackTrace, Localization.Lookup("ERROR_AD_CONNECTION", _adConnectionError), false, null);

    public void FacebookNotReachableError(string condition, string stackTrace, Action? callback)
    {
        var text = Localization.Lookup("ERROR_ACCOUNT_UNREACHABLE", "");
        // Replace, unlike string.Format, leaves any other braces in a translated text alone
        // instead of throwing on them. An empty text has no placeholder and so takes the built-in
        // message.
        var message = text.Contains("{0}", StringComparison.Ordinal) ? text.Replace("{0}", ServerSettings.Current.SocialDomainName) : _fbNotReachableError;
        Error(condition, stackTrace, message, false, callback);
    }

    public void SendSupportEmail() => SendEmail(SupportSubject, GetDefaultMailbody());

    /// <summary>Logs the error and shows the popup in the mode asked for; its report button mails the error to support.</summary>
    public void Error(string condition, string stackTrace, string message, bool forceRestart, Action? callback)
    {
        // Logged before the popup is touched, so the entry is kept even when there is no live
        // popup to show it.
        LogError(condition, stackTrace);
        var error = condition + "\n" + stackTrace + "\n";
        if (_errorPopup.IsAlive())
        {
            if (forceRestart) _errorPopup.InitAsForceRestartError(message, () => SendErrorSupportEmail(error), callback);
            else _errorPopup.InitAsTryAgainError(message, () => SendErrorSupportEmail(error), callback);
        }
        // Opened only after the popup has its text and buttons, so the previous error's content
        // does not appear.
        _errorCanvas?.SetActive(true);
    }

    /// <summary>Only exceptions count: shown as the popup when <see cref="_showExceptionError"/>, else only logged.</summary>
    public void LogCallback(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception) return;
        // An exception uses the restart mode with no callback, unlike the connection errors, which
        // can let the player try again.
        if (_showExceptionError) Error(condition, stackTrace, Localization.Lookup("ERROR_EXCEPTION", _exceptionError), true, null);
        else LogError(condition, stackTrace);
    }

    /// <summary>Adds an entry, keeps the last ten and rewrites the log file whole.</summary>
    public void LogError(string condition, string stackTrace)
    {
        // In a custom format "/" and ":" stand for the culture's own separators; the invariant
        // culture keeps the stamp the same on every device.
        var entry = new Log(condition, stackTrace, GameClock.Now.ToString("dd/MM/yyyy HH:mm:ss", CultureInfo.InvariantCulture),
            Application.Version, Application.OperatingSystem, Application.DeviceModel);
        _logInfo.AddLog(entry);
        // Trimmed before writing, so the file written here holds ten entries at most.
        _logInfo.KeepLast(_errorLogsTokeep);
        WriteLog();
    }

    public string GetDefaultMailbody()
    {
        var profile = DBConnection_Ctl.Instance;
        // The leading blank lines leave the player room to write above the details. Placeholder
        // numbers are fixed: with only an email known, {5} is added and arguments 3 and 4 go
        // unused, which Format permits. Without a profile, only the version and device lines
        // remain.
        var body = "\n\n\n\n\n\n\n\n________________________________\nVersion number: {0}\nOperating System: {1}\nDevice model: {2}\n";
        if (!string.IsNullOrEmpty(profile?.first_name)) body += "First Name: {3}\n";
        if (!string.IsNullOrEmpty(profile?.last_name)) body += "Last Name: {4}\n";
        if (!string.IsNullOrEmpty(profile?.email)) body += "Email: {5}\n";
        return string.Format(CultureInfo.InvariantCulture, body, Application.Version, Application.OperatingSystem, Application.DeviceModel,
            profile?.first_name, profile?.last_name, profile?.email);
    }

    /// <summary>
    /// The error is appended after formatting, so braces in a stack trace are not taken for
    /// placeholders.
    /// </summary>
    public string GetErrorMailBody(string error) => GetDefaultMailbody() + "Error: " + error + "\n";

    public void SendErrorSupportEmail(string error) => SendEmail(SupportSubject, GetErrorMailBody(error));

    /// <summary>
    /// Both values are escaped because a raw "&amp;" or line break in them would cut the mail's
    /// fields short.
    /// </summary>
    public void SendEmail(string subject, string body) =>
        Application.OpenUrl("mailto:" + ServerSettings.Current.SupportAddress + "?subject=" + EscapeURL(subject) + "&body=" + EscapeURL(body));

    /// <summary>Form-style percent-encoding of the UTF-8 text, with spaces as "%20": mail programs read "+" literally.</summary>
    public static string EscapeURL(string text) => WebUtility.UrlEncode(text).Replace("+", "%20");

    /// <summary>Reads the log back; an unreadable file is moved aside and an empty log started.</summary>
    private void Init()
    {
        // Set first, so that each early return and each failure below leaves a usable empty log.
        _logInfo = new LogInfo();
        var path = LogFilePath;
        string text;
        try
        {
            if (StoredFile.ReadText(path) is not { } stored) return;
            text = stored;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Needs the Engine prefix because the nested Log class hides the engine's Log inside
            // this class.
            Engine.Log.Error($"ErrorManager: the error log '{path}' could not be read ({e.Message}); starting an empty log.");
            return;
        }
        // A blank file counts as an empty log; parsing it would fail and have it moved aside as
        // unreadable.
        if (text.Trim().Length == 0) return;
        try
        {
            var read = JsonUtility.FromJson<LogInfo>(text);
            // JSON may hold null for the list or for an entry. Both are repaired before the result
            // replaces _logInfo, so later code can count and add without null checks.
            read._logs ??= new();
            read._logs.RemoveAll(static entry => entry is null);
            _logInfo = read;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            try
            {
                // Moving the file keeps its content for inspection; left in place, it would be
                // overwritten by the next WriteLog.
                var aside = AtomicFile.MoveAside(path);
                Engine.Log.Error($"ErrorManager: the error log '{path}' is unreadable ({e.Message}); it was kept as '{aside}' and an empty log started.");
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Error($"ErrorManager: the error log '{path}' is unreadable ({e.Message}) and could not be moved aside ({moveFailure.Message}); an empty log replaces it.");
            }
        }
    }

    /// <summary>The error manager with its popup, hidden, kept across scenes.</summary>
    internal static ErrorManager Build()
    {
        var manager = new GameObject("ErrorManager").AddComponent<ErrorManager>();
        // The popup is a child of the manager, so it shares its lifetime. Its fields stay null
        // until this point, and Error allows for that.
        manager._errorPopup = ErrorPopup.Build(manager.Transform);
        manager._errorCanvas = manager._errorPopup.canvas;
        return manager;
    }

    private void WriteLog()
    {
        // A failed write loses nothing in memory: the next LogError or ErrorLogSent writes the
        // full list again.
        try { AtomicFile.WriteAllText(LogFilePath, GetLogInfo()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A warning, not an error: this line must not come back here as a new entry.
            Engine.Log.Warning($"ErrorManager: the error log could not be written to '{LogFilePath}': {e.Message}");
        }
    }
}

/*
 * Lets an operator manage version rules, high score corrections and accounts from the command
 * line, and read error logs and analytics. The first RunAsync separates the database options from
 * the command words, builds the server's services and migrates the database; the second runs the
 * words on services it is given. RunCommandAsync picks the command and writes its result. The exit
 * code is 0 for success, 1 when the account or rule was not found, and 2 for wrong usage, which
 * also prints the usage text.
 */
using System.Globalization;
using Tessary.Backend.Accounts;
using Tessary.Backend.Data;
using Tessary.Backend.Wire;

namespace Tessary.Backend.Admin;

/// <summary>The operator's commands, run against the same database the server uses (--db / TESSARY_DB, or --data-dir).</summary>
public static class AdminCommand
{
    public const string Usage =
        """
        Usage: admin [--db CONNECTION] [--data-dir DIR] COMMAND
          version list                              the version rules
          version set APP CURRENT MIN [TEXT...]     the rule for an app name (as the game sends it, e.g. Tessary_ANDROID)
          version remove APP                        back to the defaults
          correction set ACCOUNT SCORE              the game sets its high score to SCORE at its next fetch
          correction previous ACCOUNT               the game goes back to its previous high score
          correction clear ACCOUNT                  withdraws a correction not fetched yet
          accounts [NAME]                           accounts, optionally those whose name contains NAME
          error-logs ACCOUNT                        the error logs the account's game uploaded, oldest first
          remove-account ACCOUNT                    deletes an account with all its data
          analytics                                 events per day and name
          help                                      this list
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        var words = new List<string>();
        var serverArgs = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // Options may stand anywhere among the words. For "accounts --db X Ann", the option
            // and X go to serverArgs, ++i skips past X, and the words are "accounts" and "Ann". An
            // option in last place has no value and stays a word.
            if (args[i] is "--db" or "--data-dir" && i + 1 < args.Length) serverArgs.AddRange([args[i], args[++i]]);
            else words.Add(args[i]);
        }
        var services = new ServiceCollection().AddLogging(logging => logging.AddConsole());
        TessaryServer.AddServices(services, ServerOptions.Parse(serverArgs, Environment.GetEnvironmentVariable));
        await using var provider = services.BuildServiceProvider();
        // The commands query the tables directly, so the schema has to be up to date before one
        // runs, even if the server has not been started on this database.
        await provider.GetRequiredService<Database>().MigrateAsync();
        return await RunAsync(words, output, errors, provider);
    }

    /// <summary>Runs a command (without the database options) on a server's own services.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> words, TextWriter output, TextWriter errors, IServiceProvider services)
    {
        try
        {
            return await RunCommandAsync(words, services, output);
        }
        catch (AdminUsageException e)
        {
            // Only usage errors are caught. A failure in the database, for instance, passes
            // through to the caller instead of becoming an exit code.
            errors.WriteLine(e.Message);
            errors.WriteLine(Usage);
            return 2;
        }
    }

    /// <summary>
    /// A recognised command returns its exit code from inside the switch. An unknown subcommand
    /// breaks out of it and reaches the throw at the end.
    /// </summary>
    private static async Task<int> RunCommandAsync(IReadOnlyList<string> words, IServiceProvider services, TextWriter output)
    {
        // Turns a missing argument into a usage error that names it. Direct uses such as words[2]
        // further down rely on an earlier Word call having checked the same index.
        string Word(int index, string what) => index < words.Count ? words[index] : throw new AdminUsageException($"missing {what}");
        switch (words.FirstOrDefault())
        {
            case "help" or "--help" or "-h":
                output.WriteLine(Usage);
                return 0;

            case "version":
                var rules = services.GetRequiredService<VersionRules>();
                switch (Word(1, "version command"))
                {
                    case "list":
                        foreach (var rule in await rules.ListAsync())
                            output.WriteLine($"{rule.AppName}\tcurrent {rule.CurrentVersion}\tmin {rule.MinVersion}\t{rule.DisplayText}");
                        return 0;
                    case "set":
                        // The initialiser reads its words in order, so the first missing one is
                        // the one reported, before anything is stored. Words from the sixth on are
                        // joined into the text, which therefore needs no quotes and is empty when
                        // left out.
                        await rules.SetAsync(new VersionRule
                        {
                            AppName = Word(2, "app name"), CurrentVersion = Word(3, "current version"), MinVersion = Word(4, "min version"),
                            DisplayText = string.Join(' ', words.Skip(5)),
                        });
                        output.WriteLine($"Version rule for {words[2]} set.");
                        return 0;
                    case "remove":
                        return Report(await rules.RemoveAsync(Word(2, "app name")), $"Version rule for {words[2]} removed.", output);
                }
                break;

            case "correction":
                var store = services.GetRequiredService<GameDataStore>();
                // The account is read and looked up before the subcommand is examined, so
                // "correction" alone reports a missing account id, and an unknown account returns
                // 1 whatever the subcommand.
                var accountId = Word(2, "account id");
                if (!await services.GetRequiredService<AccountStore>().ExistsAsync(accountId))
                    return Report(false, "", output);
                switch (Word(1, "correction command"))
                {
                    case "set":
                        // NumberStyles.None admits digits only, so a sign, a space or a thousands
                        // separator is refused, as is a number too large for an int. What parses
                        // must then pass the plausibility check.
                        if (!int.TryParse(Word(3, "score"), NumberStyles.None, CultureInfo.InvariantCulture, out var score) || !ScorePlausibility.IsPlausible(score))
                            throw new AdminUsageException($"{words[3]} is not a plausible score");
                        await store.SetCorrectionAsync(accountId, HighScoreCorrection.SetTo, score);
                        output.WriteLine($"Account {accountId}: high score set to {score}; the game follows at its next fetch.");
                        return 0;
                    case "previous":
                        // No score is given here; the store returns the previous one, which is
                        // printed for the operator.
                        var previous = await store.SetCorrectionAsync(accountId, HighScoreCorrection.BackToPrevious);
                        output.WriteLine($"Account {accountId}: high score back to the previous one ({previous}); the game follows at its next fetch.");
                        return 0;
                    case "clear":
                        await store.ClearCorrectionAsync(accountId);
                        output.WriteLine($"Account {accountId}: no correction waits.");
                        return 0;
                }
                break;

            case "accounts":
                var accounts = services.GetRequiredService<AccountStore>();
                // The words after the command form one filter, so "accounts Anna Lee" looks for
                // "Anna Lee". Without any, null lists accounts unfiltered, up to the default limit
                // of ListAsync.
                foreach (var account in await accounts.ListAsync(words.Count > 1 ? string.Join(' ', words.Skip(1)) : null))
                {
                    var created = DateTimeOffset.FromUnixTimeMilliseconds(account.CreatedAt).ToString("u", CultureInfo.InvariantCulture);
                    // The name is printed as stored, including a suffix set by the game, unlike
                    // the shortened one that /api/me returns.
                    output.WriteLine($"{account.Id}\t{account.DisplayName}\t{account.Email}\tinvite {account.InviteCode}\tsince {created}");
                }
                return 0;

            case "analytics":
                foreach (var row in await services.GetRequiredService<Analytics.AnalyticsStore>().SummaryAsync())
                    output.WriteLine($"{row.Day}\t{row.Name}\t{row.Events}");
                return 0;

            case "error-logs":
                // Trailing white space is cut so that the separator line follows each log
                // directly.
                foreach (var log in await services.GetRequiredService<GameDataStore>().ErrorLogsAsync(Word(1, "account id")))
                    output.WriteLine(log.TrimEnd() + "\n----");
                return 0;

            case "remove-account":
                var id = Word(1, "account id");
                // RemoveAsync works in one transaction, so a failure midway leaves the account and
                // its data in place.
                return Report(await services.GetRequiredService<AccountStore>().RemoveAsync(id), $"Account {id} and its data removed.", output);
        }
        // Reached for an unknown first word and for an unknown subcommand alike, so the message
        // quotes the words in full.
        throw new AdminUsageException(words.Count == 0 ? "missing command" : $"unknown command \"{string.Join(' ', words)}\"");
    }

    /// <summary>
    /// Ties the message to the exit code, so that a script can tell "not found" (1) from "done" (0)
    /// without reading the text.
    /// </summary>
    private static int Report(bool found, string done, TextWriter output)
    {
        output.WriteLine(found ? done : "No such account or rule.");
        return found ? 0 : 1;
    }

    /// <summary>
    /// Private, so that only this class can raise it and have it answered with the usage text.
    /// </summary>
    private sealed class AdminUsageException(string message) : Exception(message);
}

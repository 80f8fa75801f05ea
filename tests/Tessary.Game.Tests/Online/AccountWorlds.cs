/*
 * Adds extension helpers for the online tests: one drives a whole sign-in through a scripted
 * browser, the others reach the account manager, read the error popup or find a line's position.
 */
namespace Tessary.Game.Tests.Online;

internal static class AccountWorlds
{
    public static PlayfabManager Account(this OnlineWorld world) => PlayfabManager.Instance!;

    /// <summary>Signs in through <paramref name="browser"/> and waits for the flow's end; returns the callback's answer.</summary>
    public static bool SignIn(this OnlineWorld world, ScriptedBrowser browser)
    {
        world.Host.Runtime.ApplicationService.UrlLauncher = browser;
        bool? answer = null;
        world.Account().StartFacebookLogin(ok => answer = ok);
        // A sign-in that ends in the error popup may leave the answer null, so the popup also ends
        // the wait; null then counts as false.
        world.StepUntil(() => answer is not null || world.Errors.IsShowing(), "the end of the sign-in");
        return answer == true;
    }

    public static bool IsShowing(this ErrorManager errors) => errors._errorCanvas is { ActiveSelf: true };

    public static string ShownError(this ErrorManager errors) => errors._errorPopup!.ErrorMessage!.Value;

    public static int IndexOf(this IEnumerable<string> lines, string line) => lines.ToList().IndexOf(line);
}

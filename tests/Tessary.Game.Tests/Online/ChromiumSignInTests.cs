using OpenQA.Selenium;
using Tessary.Backend.Tests;
using Tessary.Engine;

namespace Tessary.Game.Tests.Online;

/// <summary>
/// The game's sign-in with Debian's headless Chromium as the system browser: the real sign-in page is filled
/// in and submitted, and the browser itself follows the redirect to the game's loopback listener.
/// </summary>
public sealed class ChromiumSignInTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private static readonly TimeSpan Patience = HeadlessChromium.Patience;

    /// <summary>Signs up on every page the game opens, as a player at the keyboard would.</summary>
    private sealed class ChromiumBrowser(IWebDriver driver, string name, string email) : IUrlLauncher
    {
        public Task? Visit { get; private set; }
        public string? ShownAtTheEnd { get; private set; }

        public void Open(Uri url) => Visit = Task.Run(() =>
        {
            driver.Navigate().GoToUrl(url);
            driver.FindElement(By.Id("tab-signup")).Click();
            driver.FindElement(By.Id("display_name")).SendKeys(name);
            driver.FindElement(By.Id("email")).SendKeys(email);
            driver.FindElement(By.Id("password")).SendKeys("correct horse battery");
            driver.FindElement(By.Id("submit")).Click();
            ShownAtTheEnd = driver.FindElement(By.TagName("body")).Text;
        });
    }

    [SkippableFact]
    public void A_sign_up_completed_on_the_real_page_in_Chromium_links_the_game()
    {
        using var driver = HeadlessChromium.Start(1100, 900);
        using var world = new OnlineWorld(fixture.Server.BaseAddress);
        var browser = new ChromiumBrowser(driver, "Barbara Liskov", $"{Guid.NewGuid():N}@example.test");
        world.Host.Runtime.ApplicationService.UrlLauncher = browser;
        bool? answer = null;

        world.Account().StartFacebookLogin(ok => answer = ok);
        world.StepUntil(() => answer is not null, "the sign-in");
        Assert.True(browser.Visit!.Wait(Patience));

        Assert.True(answer);
        Assert.True(world.Connection.LinkedFB);
        Assert.True(world.Account().IsLoggedIn);
        // The page the browser lands on is the game's own, in the player's language.
        Assert.Equal(Localization.Lookup("SIGNIN_BROWSER_DONE", "Signed in. You can close this page and go back to Tessary."), browser.ShownAtTheEnd);
    }
}

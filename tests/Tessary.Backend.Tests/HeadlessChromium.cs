using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Chromium;

namespace Tessary.Backend.Tests;

/// <summary>Debian's Chromium, headless, driven through its own chromedriver; shared by the page tests and the game's sign-in tests.</summary>
internal static class HeadlessChromium
{
    private const string Chromium = "/usr/bin/chromium";
    private const string ChromeDriver = "/usr/bin/chromedriver";
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <param name="phone">Emulates a phone's screen and touch (a headless window has a minimum width of its own).</param>
    public static ChromeDriver Start(int width, int height, bool phone = false)
    {
        if (!File.Exists(Chromium) || !File.Exists(ChromeDriver))
        {
            if (Environment.GetEnvironmentVariable("CI") == "true")
                throw new InvalidOperationException("chromium and chromium-driver are missing; .ci/run should install them.");
            Skip.If(true, "chromium and chromium-driver are not installed (bash .ci/run installs them)");
        }
        // An explicit driver keeps Selenium from looking for one to download.
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(ChromeDriver)!, Path.GetFileName(ChromeDriver));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        var options = new ChromeOptions { BinaryLocation = Chromium };
        if (phone)
            options.EnableMobileEmulation(new ChromiumMobileEmulationDeviceSettings { Width = width, Height = height, PixelRatio = 2, EnableTouchEvents = true,
                UserAgent = "Mozilla/5.0 (Linux; Android 14) AppleWebKit/537.36 (KHTML, like Gecko) Chrome/130.0 Mobile Safari/537.36" });
        // No profile folder of our own: chromedriver makes a fresh temporary one per session and removes it on quit.
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--no-first-run",
            $"--window-size={width},{height}");
        var driver = new ChromeDriver(service, options, Patience);
        driver.Manage().Timeouts().PageLoad = Patience;
        return driver;
    }
}

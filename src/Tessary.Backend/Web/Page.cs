/*
 * Wraps a page's content in the shared HTML document and supplies the escaping that content needs.
 * A page builder assembles its body as a string, passing outside text through Encode, then hands
 * it to Html, which adds the head, styles and header. Html encodes the title itself, so callers
 * pass plain text there, but it inserts the body as it stands, since that is markup. Page builders
 * use the style sheet's class names, such as score, empty and tabs, so a rename must be made on
 * both sides. ForbidFraming is a separate step that Html does not take.
 */
using System.Text.Encodings.Web;

namespace Tessary.Backend.Web;

/// <summary>The frame of the server's HTML pages: one style sheet that reads well from a phone to a desktop.</summary>
public static class Page
{
    /// <summary>
    /// Makes text fit for element content and for attribute values in double quotes: Tom &amp; "Al"
    /// becomes Tom &amp;amp; &amp;quot;Al&amp;quot;, so a quote cannot end the attribute early.
    /// Null gives an empty string, which lets callers pass optional values directly. Encode a value
    /// once, at the point where it enters the markup; a second pass would turn &amp;amp; into
    /// &amp;amp;amp; and the reader would see the entity. It does not replace URL encoding, which a
    /// query value needs first.
    /// </summary>
    public static string Encode(string? text) => HtmlEncoder.Default.Encode(text ?? "");

    /// <param name="narrow">A single small form (the sign-in): the page's header lines up with it.</param>
    public static IResult Html(string title, string body, int statusCode = 200, bool narrow = false) => Results.Content(
        $$"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{{Encode(title)}} · Tessary</title>
        <style>
        :root { --ink: #1d2340; --muted: #69708f; --panel: #ffffff; --accent: #ff7a45; --accent-dark: #e8612c; --line: #e6e8f2; }
        * { box-sizing: border-box; }
        body { margin: 0; min-height: 100vh; font: 16px/1.45 system-ui, -apple-system, "Segoe UI", Roboto, sans-serif; color: var(--ink);
               background: linear-gradient(160deg, #4b3fb5 0%, #7b4fc9 45%, #ff8a5b 100%) fixed; }
        main { max-width: 760px; margin: 0 auto; padding: 28px 16px 48px; }
        main.narrow-page { max-width: 472px; }
        header { display: flex; align-items: center; gap: 12px; color: #fff; margin-bottom: 20px; }
        .logo { width: 44px; height: 44px; border-radius: 12px; background: conic-gradient(#ffd166 0 25%, #ef476f 0 50%, #06d6a0 0 75%, #118ab2 0); box-shadow: 0 6px 16px rgba(0,0,0,.25); }
        header h1 { font-size: 26px; margin: 0; letter-spacing: .5px; }
        header p { margin: 0; opacity: .85; font-size: 14px; }
        .panel { background: var(--panel); border-radius: 18px; padding: 22px; box-shadow: 0 18px 40px rgba(20, 16, 60, .28); }
        .narrow { max-width: 440px; margin: 0 auto; }
        h2 { margin: 0 0 14px; font-size: 20px; }
        label { display: block; font-size: 14px; color: var(--muted); margin: 12px 0 4px; }
        input[type=text], input[type=email], input[type=password], input[type=search] {
            width: 100%; padding: 11px 12px; border: 1.5px solid var(--line); border-radius: 10px; font: inherit; color: var(--ink); }
        input:focus { outline: none; border-color: var(--accent); box-shadow: 0 0 0 3px rgba(255,122,69,.2); }
        button { margin-top: 18px; width: 100%; padding: 12px; border: 0; border-radius: 10px; background: var(--accent); color: #fff;
                 font: 600 16px system-ui, sans-serif; cursor: pointer; }
        button:hover { background: var(--accent-dark); }
        a.button { display: block; margin-top: 18px; padding: 12px; border-radius: 10px; background: var(--accent); color: #fff;
                   text-align: center; text-decoration: none; font: 600 16px system-ui, sans-serif; }
        a.button:hover { background: var(--accent-dark); }
        .tabs { display: flex; gap: 6px; background: #f1f2f8; border-radius: 12px; padding: 4px; margin-bottom: 8px; }
        .tabs a { flex: 1; text-align: center; padding: 9px; border-radius: 9px; text-decoration: none; color: var(--muted); font-weight: 600; }
        .tabs a.on { background: #fff; color: var(--ink); box-shadow: 0 2px 6px rgba(0,0,0,.08); }
        .note { font-size: 13px; color: var(--muted); margin-top: 14px; }
        .error { background: #fff0ec; color: #b23c17; border-radius: 10px; padding: 10px 12px; margin-bottom: 8px; }
        table { width: 100%; border-collapse: collapse; }
        td, th { padding: 10px 8px; border-bottom: 1px solid var(--line); text-align: left; }
        th { font-size: 13px; color: var(--muted); font-weight: 600; }
        td.rank { width: 48px; font-weight: 700; color: var(--muted); }
        td.score, th.score { text-align: right; font-variant-numeric: tabular-nums; font-weight: 700; }
        td.name .who { display: flex; align-items: center; gap: 10px; overflow-wrap: anywhere; }
        td.name img { width: 32px; height: 32px; border-radius: 50%; flex: none; }
        tr.top1 td.rank { color: #d4a017; } tr.top2 td.rank { color: #8f9bb3; } tr.top3 td.rank { color: #c0713b; }
        form.search { display: flex; gap: 8px; margin-bottom: 14px; }
        form.search button { width: auto; margin: 0; padding: 0 18px; }
        .empty { color: var(--muted); text-align: center; padding: 24px 0; }
        @media (max-width: 480px) { main { padding: 16px 10px 32px; } .panel { padding: 16px; border-radius: 14px; } td, th { padding: 8px 4px; } }
        </style>
        </head>
        <body><main{{(narrow ? " class=\"narrow-page\"" : "")}}>
        <header><div class="logo"></div><div><h1>Tessary</h1><p>{{Encode(title)}}</p></div></header>
        {{body}}
        </main></body>
        </html>
        """, "text/html; charset=utf-8", statusCode: statusCode);

    /// <summary>The page may not be framed by another site (it takes passwords).</summary>
    public static void ForbidFraming(HttpResponse response)
    {
        // Headers can be changed only until the response starts, so call this before the page's
        // result is executed. This header serves browsers that do not know the frame-ancestors
        // rule below.
        response.Headers.XFrameOptions = "DENY";
        // Browsers that support frame-ancestors follow it in place of X-Frame-Options. The
        // assignment replaces a Content-Security-Policy set earlier on the response, so further
        // directives have to be joined into this one value.
        response.Headers.ContentSecurityPolicy = "frame-ancestors 'none'";
    }
}

/*
 * Signs the operator in with one password and a cookie. A post first asks the throttle whether the
 * client must wait, then compares the password, reports the result back to the throttle, and on
 * success issues the cookie and redirects. Refusals render the same page with a message and a 429
 * or 401 status.
 */
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Timberline.OpsServer.Hosting;

namespace Timberline.OpsServer.Pages;

/// <summary>The console's sign-in with the operator's password, behind the same back-off as the game's Basic login.</summary>
[AllowAnonymous]
public sealed class LoginModel(OpsServerOptions options, LoginThrottle throttle) : PageModel
{
    [BindProperty]
    public string Password { get; set; } = string.Empty;

    [BindProperty(SupportsGet = true)]
    public string? ReturnUrl { get; set; }

    public string? Message { get; private set; }

    public void OnGet()
    {
    }

    public async Task<IActionResult> OnPostAsync()
    {
        string client = ClientAddress.Of(HttpContext);
        // Asked before the password is looked at, so during the wait even the right password is
        // turned down.
        TimeSpan wait = throttle.WaitFor(client);
        if (wait > TimeSpan.Zero)
        {
            Message = $"Too many failed sign-ins from this address: try again in {Math.Ceiling(wait.TotalSeconds)} s.";
            Response.StatusCode = StatusCodes.Status429TooManyRequests;
            // Retry-After takes whole seconds; rounding up keeps a client from returning too
            // early, so 2.3 becomes 3.
            Response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Page();
        }

        byte[] given = Encoding.UTF8.GetBytes(Password ?? string.Empty);
        byte[] expected = Encoding.UTF8.GetBytes(options.EffectiveConsolePassword);
        // FixedTimeEquals takes the same time wherever the bytes differ, so timing does not tell
        // how much of a guess matched.
        if (given.Length != expected.Length || !CryptographicOperations.FixedTimeEquals(given, expected))
        {
            throttle.Failed(client);
            Message = "That is not the operator's password.";
            Response.StatusCode = StatusCodes.Status401Unauthorized;
            return Page();
        }

        throttle.Succeeded(client);
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, "operator")], CookieAuthenticationDefaults.AuthenticationScheme);
        await HttpContext.SignInAsync(CookieAuthenticationDefaults.AuthenticationScheme, new ClaimsPrincipal(identity));
        // Only an address within this site is followed after sign-in; anything else leads to the
        // start page.
        return LocalRedirect(Url.IsLocalUrl(ReturnUrl) ? ReturnUrl! : "/");
    }
}

/*
 * Lists feedback for the current search, all of it or only the unread, and lets a post mark one
 * message before returning to the same view through the address that Back supplies.
 */
using Microsoft.AspNetCore.Mvc;
using Timberline.OpsServer.Console;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.Pages;

public sealed class FeedbackModel(OpsStore store) : ConsolePageModel(store)
{
    [BindProperty(SupportsGet = true, Name = "unread")]
    public bool UnreadOnly { get; set; }

    public Page<FeedbackItem> Items { get; private set; } = null!;

    public string Back => Request.Path + Request.QueryString.ToUriComponent();

    public void OnGet()
    {
        ReadRange();
        Items = Store.SearchFeedback(Table with { UnreadOnly = UnreadOnly });
    }

    /// <summary>Marks a message and goes back to the same search and page.</summary>
    public IActionResult OnPostMark(string id, bool read, string? back)
    {
        Store.MarkFeedbackRead(id ?? string.Empty, read);
        // LocalRedirect throws on an address outside the site, so a missing or foreign one becomes
        // the plain list.
        return LocalRedirect(Url.IsLocalUrl(back) ? back! : "/feedback");
    }
}

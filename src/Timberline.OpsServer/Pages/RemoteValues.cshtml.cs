/*
 * Lets the operator view, edit, publish and revert the remote values. Both post handlers go
 * through the service's Publish: success stores a message in Done and redirects, while refusal
 * answers 422 and renders the page again. Show fills the page state for every rendering, so
 * handlers call it before setting their own Problem.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Mvc;
using Timberline.OpsServer.Console;
using Timberline.OpsServer.RemoteValues;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.Pages;

/// <summary>View, edit, publish and revert what the game fetches; the rule record must pass the game's own checks.</summary>
public sealed class RemoteValuesModel(OpsStore store, RemoteValuesService remoteValues) : ConsolePageModel(store)
{
    private const int HISTORY_PAGE = 20;

    public RemoteValuesVersion? Current { get; private set; }

    public IReadOnlyList<(string Key, string Value)> Values { get; private set; } = [];

    public string Document { get; private set; } = "{\n}";

    public Page<RemoteValuesVersion> History { get; private set; } = null!;

    public string? Problem { get; private set; }

    public string? ServedRuleProblem { get; private set; }

    /// <summary>
    /// TempData carries the message across the redirect that follows a successful post.
    /// </summary>
    [TempData]
    public string? Done { get; set; }

    public void OnGet() => Show(null);

    public IActionResult OnPostPublish(string? document, string? note)
    {
        RemoteValuesVersion? published = remoteValues.Publish(document ?? string.Empty, "console", Note(note), out string problem);
        if (published == null)
        {
            Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
            // The operator's text is passed back so that a refused edit is not lost. Problem is
            // set afterwards because Show may write a file problem there.
            Show(document ?? string.Empty);
            Problem = "Not published. " + problem;
            return Page();
        }

        Done = $"Version {published.Version} published.";
        return RedirectToPage();
    }

    public IActionResult OnPostRevert(long version)
    {
        RemoteValuesVersion? earlier = Store.RemoteValues(version);
        // A revert adds a new version holding the old document and leaves the history untouched.
        // It passes the same checks as an edit, so an old version can be refused.
        RemoteValuesVersion? published = earlier == null ? null : remoteValues.Publish(earlier.Document, "console", "revert to version " + version.ToString(CultureInfo.InvariantCulture), out _);
        if (published == null)
        {
            Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
            Show(null);
            Problem = $"Version {version} cannot be published again.";
            return Page();
        }

        Done = $"Version {version} published again as version {published.Version}.";
        return RedirectToPage();
    }

    private void Show(string? editing)
    {
        // This call can itself publish: it takes in a changed file first, so the version shown may
        // be new.
        Current = remoteValues.Current(out string fileProblem);
        if (fileProblem.Length > 0)
        {
            Problem = "remote-values.json in the data folder was not taken: " + fileProblem;
        }

        if (Current != null)
        {
            JsonObject values = JsonNode.Parse(Current.Document)!.AsObject();
            Values = values.Select(p => (p.Key, p.Value?.ToJsonString() ?? "null")).ToList();
            Document = values.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            // Checked again because a hand-edited file is published with only a warning when its
            // rule record fails.
            ServedRuleProblem = RemoteValuesCheck.DocumentRuleRecordProblem(Current.Document);
        }

        if (editing != null)
        {
            Document = editing;
        }

        History = Store.RemoteValuesHistory(Math.Max(1, PageNumber), HISTORY_PAGE);
    }

    private static string Note(string? note) => string.IsNullOrWhiteSpace(note) ? string.Empty : note.Length > 200 ? note[..200] : note.Trim();
}

using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.Console;

/// <summary>The keys that protect the console's login cookies, kept in the store so that every instance shares them.</summary>
public sealed class StoreXmlRepository(OpsStore store) : IXmlRepository
{
    public IReadOnlyCollection<XElement> GetAllElements() => store.LoginKeys().Select(x => XElement.Parse(x)).ToList();

    public void StoreElement(XElement element, string friendlyName) =>
        store.AddLoginKey(string.IsNullOrEmpty(friendlyName) ? Guid.NewGuid().ToString("N") : friendlyName, element.ToString(SaveOptions.DisableFormatting));
}

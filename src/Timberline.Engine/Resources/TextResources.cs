using System.Reflection;
using System.Text;

namespace Timberline.Engine;

/// <summary>
/// Text resources by name: first a file of that name in the override folder (tests, a developer's local edit),
/// then the embedded resource <c>assets/&lt;name&gt;</c> of each registered assembly, in registration order.
/// </summary>
public sealed class TextResources
{
    public const string RESOURCE_PREFIX = "assets/";

    /// <summary>The shipped texts are a few KiB; an override far bigger than that is not one.</summary>
    public const int MAX_OVERRIDE_BYTES = 4 << 20;

    private readonly List<Assembly> _assemblies = [];

    /// <summary>A folder whose files win over the embedded resources; a file may carry an extension.</summary>
    public string? OverrideFolder { get; set; }

    public void RegisterAssembly(Assembly assembly)
    {
        if (!_assemblies.Contains(assembly))
        {
            _assemblies.Add(assembly);
        }
    }

    public bool Exists(string name) => TryLoadBytes(name, out _);

    /// <summary>The raw bytes of a resource, or null (with a warning) when there is none of that name.</summary>
    public byte[]? LoadBytes(string name)
    {
        if (TryLoadBytes(name, out byte[] bytes))
        {
            return bytes;
        }

        Log.Warning($"[TextResources] No text resource named \"{name}\"");
        return null;
    }

    /// <summary>The resource as text; a byte-order mark (UTF-8, UTF-16, UTF-32) is honoured, UTF-8 otherwise.</summary>
    public string? LoadText(string name) => LoadBytes(name) is { } bytes ? Decode(bytes) : null;

    public bool TryLoadBytes(string name, out byte[] bytes)
    {
        bytes = [];
        if (!IsPlainName(name))
        {
            return false;
        }

        if (OverrideFolder is { } folder && FindOverride(folder, name) is { } file)
        {
            if (BoundedFile.TryRead(file, MAX_OVERRIDE_BYTES, out bytes, out string problem) == FileReadStatus.Read)
            {
                return true;
            }

            Log.Warning($"[TextResources] Could not read {file}: {problem}; the shipped text is used");
        }

        foreach (Assembly assembly in _assemblies)
        {
            using Stream? stream = assembly.GetManifestResourceStream(RESOURCE_PREFIX + name);
            if (stream != null)
            {
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                bytes = copy.ToArray();
                return true;
            }
        }

        return false;
    }

    public static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static string? FindOverride(string folder, string name)
    {
        if (!Directory.Exists(folder))
        {
            return null;
        }

        string exact = Path.Combine(folder, name);
        if (File.Exists(exact))
        {
            return exact;
        }

        foreach (string file in Directory.EnumerateFiles(folder, name + ".*"))
        {
            if (Path.GetFileNameWithoutExtension(file) == name)
            {
                return file;
            }
        }

        return null;
    }

    // Resource names are single file names: nothing from a name may reach outside the folder.
    private static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', '\0', ':', '*', '?']) < 0;
}

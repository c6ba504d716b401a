using System.Collections;
using System.Net;
using System.Text;
using System.Text.Json;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tasks;

namespace BrenvoGames;

/// <summary>
/// The version-list and download operations of updatable resources (off on the desktop).
/// Every address must be HTTPS (plain HTTP only to a loopback address, for tests); files
/// are written only inside the resource folder, under relative names without "..", and are
/// kept only when their length and CRC-32 match the version list, which itself must match the
/// length and hash the version reply announced. Completions come on the main thread.
///
/// A version list is {"InternalResourceVersion":n,"Resources":[{"Name":"...","Length":n,"HashCode":n}]},
/// fetched from the download prefix + <see cref="VersionListFileName"/>; the local copy lives in the resource folder.
/// </summary>
public sealed class ResourceVersionUpdater
{
    public const string VersionListFileName = "version.json";
    public const int MaxDownloadBytes = 64 << 20;

    private sealed record Entry(string Name, long Length, int HashCode);
    private sealed record VersionList(int InternalResourceVersion, List<Entry> Resources);

    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false, AutomaticDecompression = DecompressionMethods.All })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    private readonly Behaviour _host;
    private VersionList? _remote;
    private readonly List<Entry> _toUpdate = [];

    public ResourceVersionUpdater(Behaviour host, string saveFolder)
    {
        _host = host;
        ResourceFolder = Path.GetFullPath(Path.Combine(saveFolder, "Resources"));
    }

    public string ResourceFolder { get; }
    public string? UpdatePrefixUri { get; private set; }

    /// <summary>HTTPS, or HTTP to a loopback address.</summary>
    public static bool IsAllowedAddress(string? uri) =>
        Uri.TryCreate(uri, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttps || (u.Scheme == Uri.UriSchemeHttp && u.IsLoopback))
        && string.IsNullOrEmpty(u.UserInfo);

    /// <summary>Sets the download prefix; false (logged) for an address that is not allowed.</summary>
    public bool SetUpdatePrefixUri(string prefix)
    {
        if (!IsAllowedAddress(prefix))
        {
            Log.Error($"resource update: the download address '{prefix}' is refused (HTTPS only)");
            return false;
        }
        UpdatePrefixUri = prefix.EndsWith('/') ? prefix : prefix + "/";
        return true;
    }

    private string LocalListPath => Path.Combine(ResourceFolder, VersionListFileName);

    /// <summary>True when the local version list is missing or lists another resource version.</summary>
    public bool CheckVersionList(int internalResourceVersion)
    {
        var local = ReadList(LocalListPath);
        return local == null || local.InternalResourceVersion != internalResourceVersion;
    }

    public void UpdateVersionList(int versionListLength, int versionListHashCode, int versionListCompressedLength,
        int versionListCompressedHashCode, Action success, Action<string> failure)
    {
        if (UpdatePrefixUri == null) { failure("no download address is set"); return; }
        // Lists are served uncompressed, so both announced pairs must describe the same bytes.
        Download(UpdatePrefixUri + VersionListFileName, bytes =>
        {
            if (bytes.Length != versionListLength || Crc32(bytes) != versionListHashCode
                || versionListCompressedLength != versionListLength || versionListCompressedHashCode != versionListHashCode)
            { failure("the version list does not match the version reply"); return; }
            var list = ParseList(bytes);
            if (list == null) { failure("the version list is not readable"); return; }
            _remote = list;
            success();
        }, failure);
    }

    /// <summary>Checks the files of the local list; a file that does not match is deleted. The result is false when any was.</summary>
    public void VerifyResources(Action<bool> complete)
    {
        var local = ReadList(LocalListPath);
        bool good = true;
        if (local != null)
            foreach (var e in local.Resources)
            {
                var path = PathOf(e.Name);
                if (path == null || !File.Exists(path)) continue;
                if (ReadLocal(path) is { } bytes && Matches(bytes, e)) continue;
                good = false;
                File.Delete(path);
            }
        Defer(() => complete(good));
    }

    /// <summary>Compares the fetched list with the files present; reports moved, removed and to-update counts and lengths.</summary>
    public void CheckResources(Action<int, int, int, long, long> complete)
    {
        _toUpdate.Clear();
        long total = 0;
        foreach (var e in _remote?.Resources ?? [])
        {
            var path = PathOf(e.Name);
            if (path == null) { Log.Error($"resource update: the name '{e.Name}' leaves the resource folder and is skipped"); continue; }
            if (File.Exists(path) && ReadLocal(path) is { } bytes && Matches(bytes, e)) continue;
            _toUpdate.Add(e);
            total += e.Length;
        }
        int count = _toUpdate.Count;
        Defer(() => complete(0, 0, count, total, total));
    }

    /// <summary>Downloads every resource the check found; true when all arrived intact and the list was stored.</summary>
    public void UpdateResources(Action<bool> complete) => _host.StartTask(UpdateAll(complete));

    private IEnumerator UpdateAll(Action<bool> complete)
    {
        if (UpdatePrefixUri == null || _remote == null) { complete(false); yield break; }
        foreach (var e in _toUpdate.ToArray())
        {
            var path = PathOf(e.Name)!;
            var task = Fetch(UpdatePrefixUri + string.Join('/', e.Name.Split('/').Select(Uri.EscapeDataString)));
            yield return new WaitUntil(() => task.IsCompleted);
            if (task.Status != TaskStatus.RanToCompletion || !Matches(task.Result, e))
            {
                Log.Error($"resource update: {e.Name} failed to download intact");
                complete(false);
                yield break;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, task.Result);
        }
        Directory.CreateDirectory(ResourceFolder);
        File.WriteAllText(LocalListPath, ListToJson(_remote));
        complete(true);
    }

    /// <summary>The file of a listed name inside the resource folder, or null for a name that would leave it.</summary>
    internal string? PathOf(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\\') || name.Contains(':') || name.StartsWith('/')) return null;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return null;
        var full = Path.GetFullPath(Path.Combine(ResourceFolder, name));
        return full.StartsWith(ResourceFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private void Download(string uri, Action<byte[]> success, Action<string> failure) => _host.StartTask(DownloadTask(uri, success, failure));

    private static IEnumerator DownloadTask(string uri, Action<byte[]> success, Action<string> failure)
    {
        var task = Fetch(uri);
        yield return new WaitUntil(() => task.IsCompleted);
        if (task.Status == TaskStatus.RanToCompletion) success(task.Result);
        else failure(task.Exception?.GetBaseException().Message ?? "cancelled");
    }

    private static async Task<byte[]> Fetch(string uri)
    {
        if (!IsAllowedAddress(uri)) throw new InvalidOperationException($"the address '{uri}' is refused (HTTPS only)");
        using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength > MaxDownloadBytes) throw new InvalidOperationException("the download is too large");
        var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        if (bytes.Length > MaxDownloadBytes) throw new InvalidOperationException("the download is too large");
        return bytes;
    }

    private void Defer(Action action) => _host.StartTask(DeferTask(action));

    private static IEnumerator DeferTask(Action action)
    {
        yield return null;
        action();
    }

    private static bool Matches(byte[] bytes, Entry e) => bytes.LongLength == e.Length && Crc32(bytes) == e.HashCode;

    private static VersionList? ReadList(string path) => File.Exists(path) && ReadLocal(path) is { } bytes ? ParseList(bytes) : null;

    // A file of the resource folder (in the save folder), read as no download could be larger;
    // null for one that cannot be read (a pipe, a device, a larger file), which then counts as
    // not matching its list.
    private static byte[]? ReadLocal(string path)
    {
        try { return InputFile.ReadBytes(path, MaxDownloadBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static VersionList? ParseList(byte[] bytes)
    {
        if (!JsonRead.TryParse(Encoding.UTF8.GetString(bytes), out var doc)) return null;
        using (doc)
        {
            var root = doc!.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var list = new VersionList(JsonRead.Int(root, "InternalResourceVersion"), []);
            if (root.TryGetProperty("Resources", out var items) && items.ValueKind == JsonValueKind.Array)
                foreach (var item in items.EnumerateArray())
                    list.Resources.Add(new Entry(JsonRead.Text(item, "Name"), JsonRead.Int(item, "Length"), JsonRead.Int(item, "HashCode")));
            return list;
        }
    }

    private static string ListToJson(VersionList list)
    {
        var sb = new StringBuilder("{\"InternalResourceVersion\":").Append(JsonWrite.Int(list.InternalResourceVersion)).Append(",\"Resources\":[");
        for (int i = 0; i < list.Resources.Count; i++)
        {
            var e = list.Resources[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"Name\":").Append(JsonSerializer.Serialize(e.Name)).Append(",\"Length\":").Append(e.Length)
              .Append(",\"HashCode\":").Append(JsonWrite.Int(e.HashCode)).Append('}');
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>CRC-32 (IEEE) of the bytes, as a signed int.</summary>
    public static int Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return unchecked((int)~crc);
    }
}

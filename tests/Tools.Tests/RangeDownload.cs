using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Kelvane;

namespace Tools.Tests;

/// <summary>Downloads a published update folder's archives with byte ranges and checks each against the list.</summary>
public static class RangeDownload
{
    public static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public static async Task<byte[]> GetRangeAsync(string url, long from, long to)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Range = new RangeHeaderValue(from, to);
        using var response = await Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(from, response.Content.Headers.ContentRange?.From);
        Assert.Equal(to, response.Content.Headers.ContentRange?.To);
        return await response.Content.ReadAsByteArrayAsync();
    }

    /// <summary>
    /// Fetches the list, then every archive twice with Range requests: its range of the packed file, and the
    /// archive file in two halves; both must have the list's MD5. Returns the number of archives checked.
    /// </summary>
    public static async Task<int> CheckAllAsync(string filesUrl)
    {
        var listBytes = await Http.GetByteArrayAsync(filesUrl + "/version.txt?t=1");
        var list = VersionList.Read(listBytes, filesUrl + "/version.txt");
        Assert.NotEmpty(list);
        foreach (var e in list)
        {
            var packed = await GetRangeAsync(filesUrl + "/" + AppConst.BundleDataName, e.startPos, e.endPos);
            Assert.Equal(e.md5, Convert.ToHexStringLower(MD5.HashData(packed)));

            long half = e.size / 2;
            var first = half > 0 ? await GetRangeAsync(filesUrl + "/" + e.fileName, 0, half - 1) : Array.Empty<byte>();
            var second = await GetRangeAsync(filesUrl + "/" + e.fileName, half, e.size - 1);
            Assert.Equal(e.md5, Convert.ToHexStringLower(MD5.HashData(first.Concat(second).ToArray())));
        }
        return list.Count;
    }
}

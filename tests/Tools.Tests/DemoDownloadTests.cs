/*
 * Checks that the published demo can be fetched over HTTP from two servers and that both follow
 * the same rules. DemoPublish is built once and shared by the tests of the class, so they must
 * only read its folder. Two tests download the archives and compare their number with the version
 * list; the third sends both servers the same requests for ranges, caching and a missing file.
 */
using System.Net;

namespace Tools.Tests;

/// <summary>The demo update folder downloaded with byte ranges from the development server and from nginx, every archive checked by MD5.</summary>
public sealed class DemoDownloadTests : IClassFixture<DemoPublish>
{
    private readonly DemoPublish _demo;

    public DemoDownloadTests(DemoPublish demo) => _demo = demo;

    [Fact]
    public async Task Every_archive_of_the_demo_update_downloads_intact_from_the_development_server()
    {
        await using var server = await DevServer.UpdateServer.StartAsync(new DevServer.UpdateServerOptions { UpdateFolder = _demo.Update });
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
        // The count is compared as well, so a run that checked too few archives fails even if each
        // of those was intact.
        Assert.Equal(_demo.ArchiveCount, await RangeDownload.CheckAllAsync(server.FilesUrl));
    }

    [NginxFact]
    public async Task Every_archive_of_the_demo_update_downloads_intact_from_nginx()
    {
        using var nginx = DevServer.NginxProcess.Start(_demo.Update);
        Assert.Equal(_demo.ArchiveCount, await RangeDownload.CheckAllAsync(nginx.FilesUrl));
        // the release description is the file as published
        Assert.Equal(File.ReadAllText(Path.Combine(_demo.Update, "release.json")), await RangeDownload.Http.GetStringAsync(nginx.ReleaseUrl + "?t=1"));
    }

    /// <summary>
    /// Each case is a Range header, the status it must get and a part of the Content-Range answer.
    /// bytes=-5 asks for the last five bytes, whose start depends on the file length, so just the
    /// dash is checked. A start past the end gives 416, with a star in place of the range.
    /// </summary>
    public static IEnumerable<object[]> RangeCases() => new[]
    {
        new object[] { "bytes=0-9", 206, "bytes 0-9/" },
        new object[] { "bytes=10-", 206, "bytes 10-" },
        new object[] { "bytes=-5", 206, "-" },
        new object[] { "bytes=999999999-", 416, "bytes */" },
    };

    [NginxFact]
    public async Task Nginx_and_the_development_server_answer_ranges_and_validators_alike()
    {
        using var nginx = DevServer.NginxProcess.Start(_demo.Update);
        await using var dev = await DevServer.UpdateServer.StartAsync(new DevServer.UpdateServerOptions { UpdateFolder = _demo.Update });
        foreach (string files in new[] { nginx.FilesUrl, dev.FilesUrl })
        {
            foreach (var c in RangeCases())
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, files + "/version.txt");
                request.Headers.TryAddWithoutValidation("Range", (string)c[0]);
                using var response = await RangeDownload.Http.SendAsync(request);
                Assert.True((int)response.StatusCode == (int)c[1], $"{files} {c[0]}: {(int)response.StatusCode}");
                Assert.Contains((string)c[2], response.Content.Headers.GetValues("Content-Range").Single());
            }
            using var plain = await RangeDownload.Http.GetAsync(files + "/version.txt");
            var etag = plain.Headers.ETag;
            Assert.NotNull(etag);
            Assert.NotNull(plain.Content.Headers.LastModified);
            Assert.Contains("no-cache", plain.Headers.CacheControl?.ToString());
            using var again = new HttpRequestMessage(HttpMethod.Get, files + "/version.txt");
            // Sending the ETag back must give 304, so a client that already holds the file need
            // not download it again.
            again.Headers.IfNoneMatch.Add(etag!);
            using var notModified = await RangeDownload.Http.SendAsync(again);
            Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
            using var missing = await RangeDownload.Http.GetAsync(files + "/no_such.zip");
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        }
    }
}

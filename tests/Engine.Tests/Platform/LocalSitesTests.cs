/*
 * Checks that LocalSites answers web requests for a registered host from a folder on disk, both
 * directly through TryServe and through WebRequest. Each test builds a temporary folder, registers
 * it, asks, and in a finally block unregisters the host and deletes the folder. That cleanup
 * matters because both tests register the same host name, and a registration left behind would
 * point to a deleted folder.
 */
namespace Tallyfoss.Engine.Tests.Platform;

public class LocalSitesTests
{
    [Theory]
    [InlineData("GET", "http://bundle.test.invalid/promos/list.json", 200)]
    [InlineData("GET", "https://BUNDLE.test.invalid/promos/list.json", 200)]
    [InlineData("GET", "http://bundle.test.invalid/promos/missing.json", 404)]
    [InlineData("GET", "http://bundle.test.invalid/promos/%2e%2e/secret.txt", 404)]
    [InlineData("GET", "http://bundle.test.invalid/promos/..%2fsecret.txt", 404)]
    [InlineData("GET", "http://bundle.test.invalid/big.bin", 413)]
    [InlineData("POST", "http://bundle.test.invalid/promos/list.json", 405)]
    public void AFolderAnswersForItsHostAndNothingOutsideIt(string method, string url, int status)
    {
        var root = Directory.CreateTempSubdirectory("tallyfoss-sites").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "site", "promos"));
            File.WriteAllText(Path.Combine(root, "site", "promos", "list.json"), "{}");
            File.WriteAllText(Path.Combine(root, "site", "big.bin"), new string('x', 2000));
            // Lies beside the site folder, not in it, so the encoded parent paths in the rows
            // above would reach it if they were followed; they must get 404 like a missing file.
            File.WriteAllText(Path.Combine(root, "secret.txt"), "no");
            // The path is registered with a trailing parent step on purpose: it has to be resolved
            // to the site folder before requests can be compared with it.
            LocalSites.Register("bundle.test.invalid", Path.Combine(root, "site", "promos", ".."));
            // The limit of 1000 bytes is what turns the 2000-byte file into a 413.
            var answer = LocalSites.TryServe(new HttpMethod(method), new Uri(url), maxBytes: 1000);
            Assert.Equal(status, answer?.status);
            if (status == 200) Assert.Equal("{}", System.Text.Encoding.UTF8.GetString(answer!.Value.body));
            // Null means that the host is not registered here, which differs from a 404 for a
            // missing file on a host that is.
            Assert.Null(LocalSites.TryServe(HttpMethod.Get, new Uri("http://elsewhere.test.invalid/promos/list.json"), 1000));
        }
        finally
        {
            LocalSites.Unregister("bundle.test.invalid");
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("http://bundle.test.invalid/list.json", 200, "{}")]
    [InlineData("http://bundle.test.invalid/missing.json", 404, "")]
    public void ARequestToABundledSiteIsAnsweredAsItIsSentWhateverTheLoad(string url, int status, string body)
    {
        // a headless run of a few game seconds takes milliseconds: an answer left to a worker thread came
        // after the run's end on a busy machine, so the same run showed a promotion or not by the load
        var root = Directory.CreateTempSubdirectory("tallyfoss-sites").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "list.json"), "{}");
            LocalSites.Register("bundle.test.invalid", root);
            var request = WebRequest.Get(url).Send();
            // Checked straight after Send, with no wait or frame between, so only an answer made
            // during Send itself can pass.
            Assert.True(request.isDone, "the bundled site's answer waits for a worker thread");
            Assert.False(request.keepWaiting);
            Assert.Equal(status, request.responseCode);
            Assert.Equal(body, request.text);
        }
        finally
        {
            LocalSites.Unregister("bundle.test.invalid");
            Directory.Delete(root, true);
        }
    }
}

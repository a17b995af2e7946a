/*
 * Drives the admin page in a real browser against a running server: signing in, viewing plots and
 * feedback, and saving a configuration. Month generates enough events to fill the plots, and they
 * are ingested before the browser opens the page. Screenshots go to the temporary folder with
 * their paths in the test output, and Png decodes one of them to tell a drawn page from a blank
 * one.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Xunit.Abstractions;

namespace Cadence.Services.Tests;

public sealed class AdminPageBrowserTests(ITestOutputHelper output)
{
    /// <summary>
    /// The browser is started at this size and the screenshot must match it exactly, so both sides
    /// of that check depend on these constants.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 1800;

    [BrowserFact]
    public async Task A_real_browser_signs_in_through_the_form_and_sees_the_plots()
    {
        await using var server = await ServicesServer.StartAsync();
        using (var page = new AdminPageClient(server))
        {
            // Month yields many thousands of lines, so they are sent in batches of at most 4,000.
            foreach (var batch in Month(new DateOnly(2026, 1, 31)).Chunk(4000))
            {
                await page.IngestAsync(batch);
            }

            // The markup in this message is there to be escaped; the feedback page is checked for
            // it at the end of the test.
            await page.UploadFeedbackAsync("The third song is too fast <b>for me</b>", email: "player@example.com");
            await page.UploadFeedbackAsync("第二首歌太难了！", deviceNum: "device-2", model: "Laptop 14");
        }

        await using var browser = await AdminPageWebDriver.StartAsync(Width, Height);
        await browser.GoAsync(server.Address + "/admin");
        await browser.TypeAsync("input[name=token]", ServicesServer.Token);
        await browser.ClickAsync("#sign-in");

        var url = await browser.UrlAsync();
        var source = await browser.SourceAsync();
        var png = await browser.ScreenshotAsync();

        var file = Path.Combine(Path.GetTempPath(), $"cadence-admin-page-{Guid.NewGuid():N}.png");
        // Saved before the assertions, so the picture is there to look at when one of them fails.
        await File.WriteAllBytesAsync(file, png);
        output.WriteLine("Screenshot of the admin page: " + file);
        Assert.EndsWith($"/admin/projects/{ServicesServer.ProjectId}/analytics", url, StringComparison.Ordinal);
        // The token must travel in the form's body, not end up in the address.
        Assert.DoesNotContain(ServicesServer.Token, url, StringComparison.Ordinal);
        Assert.Contains("Daily players", source, StringComparison.Ordinal);
        Assert.Contains("<svg", source, StringComparison.Ordinal);
        var picture = Png.Read(png);
        Assert.Equal((Width, Height), (picture.Width, picture.Height));
        Assert.True(picture.Colours >= 16, $"the screenshot has only {picture.Colours} colours");
        // A blank page would have a share of 1. A drawn one is mostly background, but not
        // entirely, and below 0.3 it would no longer look like a page with a plain background.
        Assert.InRange(picture.ShareOfCommonest, 0.3, 0.97);

        await browser.GoAsync(server.Address + $"/admin/projects/{ServicesServer.ProjectId}/feedback");
        var feedback = Path.Combine(Path.GetTempPath(), $"cadence-admin-feedback-{Guid.NewGuid():N}.png");
        await File.WriteAllBytesAsync(feedback, await browser.ScreenshotAsync());
        output.WriteLine("Screenshot of the feedback page: " + feedback);
        Assert.Contains("&lt;b&gt;for me&lt;/b&gt;", await browser.SourceAsync(), StringComparison.Ordinal);
    }

    [BrowserFact]
    public async Task A_real_browser_saves_the_split_through_the_pages_form()
    {
        await using var server = await ServicesServer.StartAsync();
        await using var browser = await AdminPageWebDriver.StartAsync(Width, Height);
        await browser.GoAsync(server.Address + "/admin");
        await browser.TypeAsync("input[name=token]", ServicesServer.Token);
        await browser.ClickAsync("#sign-in");

        await browser.GoAsync(server.Address + $"/admin/projects/{ServicesServer.ProjectId}/config?version=100");
        await browser.TypeAsync("#ab", "25");
        await browser.TypeAsync("input[name='name.0']", "Speed");
        await browser.TypeAsync("input[name='value.0']", "1.5");
        await browser.ClickAsync("#save");
        var source = await browser.SourceAsync();
        var file = Path.Combine(Path.GetTempPath(), $"cadence-admin-config-{Guid.NewGuid():N}.png");
        await File.WriteAllBytesAsync(file, await browser.ScreenshotAsync());
        output.WriteLine("Screenshot of the configuration page: " + file);

        Assert.Contains("Saved.", source, StringComparison.Ordinal);
        // Reads the result back through the admin endpoint, not the page. The form takes only the
        // first share, 25, and the stored split is completed to "25,75".
        var pairs = (await server.AdminData("/config/100")).EnumerateArray().Select(p => (p.GetProperty("name").GetString(), p.GetProperty("value").GetString()));
        Assert.Equal([("ABTest", "25,75"), ("Speed", "1.5")], pairs);
    }

    // A month of a small game: players rise and dip, harder songs are failed more, ads follow the players.
    private static IEnumerable<string> Month(DateOnly first)
    {
        for (var d = 0; d < 30; d++)
        {
            var day = new DateTimeOffset(first.AddDays(d).ToDateTime(new TimeOnly(10, 0)), TimeSpan.Zero);
            var players = 40 + d + (int)(12 * Math.Sin(d / 3.0));
            for (var p = 0; p < players; p++)
            {
                yield return AdminPageClient.Line(day, "app_open", """{"count":3,"life_first":false,"day_first":true}""");
            }

            for (var song = 1; song <= 8; song++)
            {
                // On the first day there are 40 players, so song 1 gets 36 starts, 6 failures, 3
                // revivals and 36 - 6 + 3 = 33 completions. The rates are linear in the song
                // number and stay positive up to song 8; from song 12 the share of starts would be
                // negative.
                var started = (int)(players * (1.0 - (0.09 * song)));
                var failed = (int)(started * (0.12 + (0.06 * song)));
                var revived = (int)(failed * (0.55 - (0.05 * song)));
                var completed = started - failed + revived;
                // Completions carry model_level_param3 at 1 because the report leaves out those
                // with 0.
                foreach (var (name, count, extra) in new[] { ("game_start", started, ""), ("game_fail", failed, ""), ("game_complete", completed, ",\"model_level_param3\":1") })
                {
                    for (var i = 0; i < count; i++)
                    {
                        yield return AdminPageClient.Line(day, name, $$"""{"mode_level":{{song}}{{extra}}}""");
                    }
                }

                for (var i = 0; i < revived; i++)
                {
                    yield return AdminPageClient.Line(day, "video_success", $$"""{"video_name":"失败复活","mode_level":{{song}}}""");
                }
            }

            for (var i = 0; i < players * 3 / 2; i++)
            {
                // Cycles through nine amounts from 0.0040 to 0.0080. The invariant culture keeps
                // the decimal point, without which the JSON would be invalid on some machines.
                var revenue = (0.004 + (0.0005 * ((d + i) % 9))).ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture);
                yield return AdminPageClient.Line(day, "ad_impression", $$"""{"currency":"USD","value":{{revenue}}}""");
                yield return AdminPageClient.Line(day, "ads_revenue", $$"""{"revenue":{{revenue}},"adzcode":"reward"}""");
            }
        }
    }

    /// <summary>Just enough of PNG to tell a picture from a blank one: size, and how its 8-bit RGB(A) pixels spread.</summary>
    private sealed record Png(int Width, int Height, int Colours, double ShareOfCommonest)
    {
        /// <summary>
        /// Walks the chunks after the 8-byte signature, gathers the compressed data, inflates it,
        /// undoes the row filters and counts the colours.
        /// </summary>
        public static Png Read(byte[] file)
        {
            Assert.True(file.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG");
            int width = 0, height = 0, channels = 0;
            using var data = new MemoryStream();
            for (var at = 8; at < file.Length;)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
                var type = Encoding.ASCII.GetString(file, at + 4, 4);
                var chunk = file.AsSpan(at + 8, length);
                if (type == "IHDR")
                {
                    (width, height) = (BinaryPrimitives.ReadInt32BigEndian(chunk), BinaryPrimitives.ReadInt32BigEndian(chunk[4..]));
                    Assert.Equal(8, chunk[8]);
                    // Colour type 2 is RGB with three bytes a pixel and 6 is RGBA with four; the
                    // rest of the decoding relies on this count, so other types are rejected.
                    channels = chunk[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("colour type " + chunk[9]) };
                }
                else if (type == "IDAT")
                {
                    // The IDAT chunks are pieces of one zlib stream, so they are joined before
                    // inflating.
                    data.Write(chunk);
                }

                // The 12 bytes are length, type and checksum. A 13-byte IHDR at offset 8 therefore
                // puts the next chunk at 33.
                at += 12 + length;
            }

            data.Position = 0;
            using var inflated = new MemoryStream();
            using (var zlib = new ZLibStream(data, CompressionMode.Decompress))
            {
                zlib.CopyTo(inflated);
            }

            var pixels = Unfilter(inflated.ToArray(), width, height, channels);
            var counts = new Dictionary<int, int>();
            for (var i = 0; i < pixels.Length; i += channels)
            {
                // Alpha is left out, so pixels differing only in transparency count as one colour.
                var rgb = (pixels[i] << 16) | (pixels[i + 1] << 8) | pixels[i + 2];
                counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
            }

            return new Png(width, height, counts.Count, (double)counts.Values.Max() / (width * height));
        }

        /// <summary>
        /// Each row of the inflated data starts with a filter byte, making it stride + 1 long: at
        /// 1,280 RGBA pixels, 5,121 bytes. The result drops those bytes.
        /// </summary>
        private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
        {
            var stride = width * channels;
            var pixels = new byte[stride * height];
            for (var y = 0; y < height; y++)
            {
                var filter = raw[y * (stride + 1)];
                for (var x = 0; x < stride; x++)
                {
                    // The neighbours to the left, above and above left are read from the restored
                    // pixels, so rows and bytes must be handled in order. Outside the picture they
                    // count as 0.
                    int a = x >= channels ? pixels[(y * stride) + x - channels] : 0;
                    int b = y > 0 ? pixels[((y - 1) * stride) + x] : 0;
                    int c = x >= channels && y > 0 ? pixels[((y - 1) * stride) + x - channels] : 0;
                    var value = raw[(y * (stride + 1)) + 1 + x];
                    // The cast keeps the low 8 bits, as the filters require: 250 + 10 becomes 4.
                    pixels[(y * stride) + x] = (byte)(value + filter switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => throw new InvalidDataException("filter " + filter),
                    });
                }
            }

            return pixels;
        }

        /// <summary>
        /// Picks the neighbour closest to a + b - c. For 10, 20 and 12 that is 18, at distances 8,
        /// 2 and 6, so 20 is chosen. Ties go to a, then b; another order would restore wrong
        /// pixels.
        /// </summary>
        private static int Paeth(int a, int b, int c)
        {
            var p = a + b - c;
            var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}

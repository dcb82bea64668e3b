/*
 * Exercises the cache through the path a launch takes: LaunchTexels.Make tries the file for its
 * key, composes when it gets nothing usable, and hands back ToWrite, which the test then passes to
 * TryWrite. A null ToWrite is therefore the sign that the texels came from the file. The tests
 * write good files, then damage, craft, move, age or block them, and check the result of the next
 * read and the level of its log lines. Composed texels hold resources and are disposed by whoever
 * asked for them, after the write.
 */
using System.Runtime.InteropServices;
using ChromaMerge.Engine.Raylib.Art;
using ChromaMerge.Engine.Raylib.Drawing;
using ChromaMerge.Engine.Raylib.Fonts;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Raylib.Tests.Drawing;

/// <summary>
/// The launch cache of composed texels, with real files in a temporary folder: what a launch reads from it is what it
/// would have composed, and whatever else a file there holds is passed over (one line in the log) and replaced.
/// </summary>
public sealed class TexelCacheTests : IDisposable
{
    private const string Build = "1.0.0+test";
    private const int Scale = 1;

    /// <summary>
    /// xUnit creates a new instance per test, so each test gets a folder name of its own and no
    /// file leaks from one to the next. The folder itself is not created here.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "chromamerge-texelcache-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public void Dispose()
    {
        try
        {
            // Some tests never write a file, so the folder may not exist at the end, and that one
            // failure is ignored.
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// Every call gives a fresh cache over the same folder and log, so what one passes to another
    /// goes through the files, as between two launches.
    /// </summary>
    private TexelCache Cache(string? build = null) => new(_folder, build ?? Build, _log);

    private static bool Room => SharedTexture.LaterFontPixelSizes(Scale).Count > 0;

    /// <summary>
    /// Must agree with the key LaunchTexels.Make works out for itself: tests write under made.Key
    /// and then look for the file at the path of this one.
    /// </summary>
    private string Key(TexelCache cache) => cache.KeyFor(Scale, SharedTexture.FirstPictureFontPixelSizes(Scale), Room);

    // A launch that finds no file: composes, and says what to write.
    private LaunchTexels Composed(TexelCache cache)
    {
        // The assertion makes sure that no usable file was found, so a test cannot go on with
        // texels it believes were composed. The caller owns made.Texels and must dispose it.
        var made = LaunchTexels.Make(Scale, cache, _log);
        Assert.NotNull(made.ToWrite);
        return made;
    }

    /// <summary>
    /// Writes a valid file, leaves it in the folder and returns its bytes. Callers use them as the
    /// standard to compare with and as raw material for damage.
    /// </summary>
    private byte[] GoodFile()
    {
        var cache = Cache();
        var made = Composed(cache);
        using (made.Texels)
            Assert.True(cache.TryWrite(Scale, made.Key!, made.ToWrite!));
        return File.ReadAllBytes(cache.PathFor(Scale, Key(cache)));
    }

    [Fact]
    public void A_launch_reads_back_exactly_the_texels_and_glyphs_it_would_compose()
    {
        var cache = Cache();
        var first = Composed(cache);
        Assert.True(cache.TryWrite(Scale, first.Key!, first.ToWrite!));
        var second = LaunchTexels.Make(Scale, cache, _log);

        using (first.Texels)
        using (second.Texels)
        {
            Assert.Null(second.ToWrite);
            // Both sets must still be undisposed here, since the comparison reads their pixels.
            AssertSame(first.Texels, second.Texels);
        }

        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_texels_from_the_cache_are_those_of_a_launch_without_one()
    {
        var cache = Cache();
        var written = Composed(cache);
        using (written.Texels)
            Assert.True(cache.TryWrite(Scale, written.Key!, written.ToWrite!));

        // Composed afresh with no cache at all, as a launch without one does.
        var plain = LaunchTexels.Make(Scale, null, _log);
        var read = LaunchTexels.Make(Scale, cache, _log);
        using (plain.Texels)
        using (read.Texels)
        {
            Assert.Null(plain.ToWrite);
            Assert.Null(read.ToWrite);
            AssertSame(plain.Texels, read.Texels);
        }
    }

    /// <summary>
    /// Compares everything a launch takes from the texels: size, pixels, sprite regions, the
    /// packing height and both font weights. Spans are compared directly, so a mismatch gives a
    /// short message and not megabytes of bytes.
    /// </summary>
    private static void AssertSame(SharedTexels expected, SharedTexels actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        Assert.True(expected.Pixels.Span.SequenceEqual(actual.Pixels.Span), "the texels differ");
        Assert.Equal(expected.Layout.Regions, actual.Layout.Regions);
        Assert.Equal(expected.Plan.Skyline.Height, actual.Plan.Skyline.Height);
        AssertSheets(expected.Regular, actual.Regular, expected.Places, actual.Places);
        AssertSheets(expected.Bold, actual.Bold, expected.Places, actual.Places);
    }

    private static void AssertSheets(List<GlyphSheet> expected, List<GlyphSheet> actual, Dictionary<GlyphSheet, (int X, int Y)> expectedPlaces,
        Dictionary<GlyphSheet, (int X, int Y)> actualPlaces)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            var (e, a) = (expected[i].Data(), actual[i].Data());
            Assert.Equal((e.BaseSize, e.Width, e.Height), (a.BaseSize, a.Width, a.Height));
            Assert.Equal(e.Glyphs, a.Glyphs);
            // The places are keyed by sheet, and the two launches have different sheet objects, so
            // each side looks up its own sheet in its own dictionary.
            Assert.Equal(expectedPlaces[expected[i]], actualPlaces[actual[i]]);
        }
    }

    [Fact]
    public void Texels_read_from_the_cache_live_outside_the_managed_heap_until_they_are_uploaded_or_dropped()
    {
        var cache = Cache();
        var made = Composed(cache);
        using (made.Texels)
            Assert.True(cache.TryWrite(Scale, made.Key!, made.ToWrite!));
        // The counter covers the current thread's allocations, so the measured call stands alone
        // between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var read = LaunchTexels.Make(Scale, cache, _log).Texels;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The pixels alone are megabytes; what the read takes from the managed heap is the metrics' few hundred kilobytes.
        Assert.True(read.Pixels.Length > 4 * 1024 * 1024, $"{read.Pixels.Length} bytes of texels");
        // An eighth leaves room for the metrics but not for a managed copy of the pixels: for 8
        // MiB of texels the read may take less than 1 MiB.
        Assert.True(allocated < read.Pixels.Length / 8, $"the read took {allocated} managed bytes for {read.Pixels.Length} bytes of texels");
        read.ReleasePixels();
        // After the release, touching the span must throw instead of reading freed memory. The
        // Dispose that follows must still work on texels whose pixels are already gone.
        Assert.Throws<ObjectDisposedException>(() => read.Pixels.Span.Length);
        read.Dispose();
    }

    /// <summary>
    /// Each name is a case in Damage, which throws on one it does not know, so a new name needs a
    /// case there too.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "empty", "cut to 8 bytes", "cut after the fixed part", "cut in the header", "cut in the pixels", "last byte missing",
        "a byte too many", "another magic", "another format", "huge header length", "pixel length off by four",
        "a bit flipped in the header", "a bit flipped in the pixels", "a bit flipped in the checksum", "random bytes of the same length",
        "random bytes with our start", "a broken string length under a good checksum",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_refused_with_one_warning_and_the_launch_composes_and_replaces_it(string damage)
    {
        var good = GoodFile();
        var bad = Damage(good, damage);
        var cache = Cache();
        File.WriteAllBytes(cache.PathFor(Scale, Key(cache)), bad);
        // Drops the lines from making the good file, so that the count below covers the read of
        // the damaged one alone.
        _log.Clear();

        Assert.Null(cache.TryRead(Scale, Key(cache)));
        // Copied to a list now, because Composed below reads the damaged file once more and may
        // add to the log.
        var warnings = _log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains("refused", warnings[0].Message, StringComparison.Ordinal);

        // The launch goes on as without a cache, and its write puts a good file in the damaged one's place.
        var made = Composed(cache);
        using (made.Texels)
            Assert.True(cache.TryWrite(Scale, made.Key!, made.ToWrite!));
        // Equality byte for byte also demands that composing and writing give the same file each
        // time, so nothing that varies between runs may go into it.
        Assert.Equal(good, File.ReadAllBytes(cache.PathFor(Scale, Key(cache))));
        using var again = LaunchTexels.Make(Scale, cache, _log).Texels;
        // What remains after the 16 bytes of the fixed part, the header and the 8 bytes of the
        // checksum is the pixels, and all of them must be read back.
        Assert.Equal(good.Length - 8 - 16 - BitConverter.ToInt32(good, 8), again.Pixels.Length);
    }

    /// <summary>
    /// The cases rest on the file's layout: magic at 0, format at 4, header length at 8, pixel
    /// length at 12, the header from 16, then the pixels, and a checksum in the last 8 bytes. A
    /// change to the layout must be followed here, or a case would damage something other than its
    /// name says.
    /// </summary>
    private static byte[] Damage(byte[] good, string damage)
    {
        var headerLength = BitConverter.ToInt32(good, 8);
        // Seeded from the damage's name, so a case gives the same bytes on every run.
        var random = new System.Random(damage.Length * 7919);
        // The damage goes into a copy, since the caller still compares the replaced file with the
        // good bytes.
        var bad = (byte[])good.Clone();
        switch (damage)
        {
            case "empty":
                return [];
            case "cut to 8 bytes":
                return good[..8];
            case "cut after the fixed part":
                return good[..16];
            case "cut in the header":
                return good[..(16 + headerLength / 2)];
            case "cut in the pixels":
                return good[..(good.Length / 2)];
            case "last byte missing":
                return good[..^1];
            case "a byte too many":
                return [.. good, 0];
            case "another magic":
                bad[0] ^= 0x20;
                return bad;
            case "another format":
                bad[4]++;
                return bad;
            case "huge header length":
                // Adding even the 16 bytes of the fixed part to this length overflows a 32-bit
                // integer, so this case tests the length check itself.
                BitConverter.TryWriteBytes(bad.AsSpan(8), int.MaxValue);
                return bad;
            case "pixel length off by four":
                // Four bytes are one texel, so the length still looks plausible but no longer adds
                // up with the header to the size of the file.
                BitConverter.TryWriteBytes(bad.AsSpan(12), BitConverter.ToInt32(good, 12) - 4);
                return bad;
            case "a bit flipped in the header":
                // Past the key, in the glyph metrics at its end.
                bad[16 + headerLength - 3] ^= 0x10;
                return bad;
            case "a bit flipped in the pixels":
                // The 24 is the fixed part plus the checksum, so the bracket is the pixel length.
                // With 4,000,000 bytes of pixels, the flipped bit is 1,333,333 bytes into them.
                bad[16 + headerLength + (good.Length - 24 - headerLength) / 3] ^= 0x01;
                return bad;
            case "a bit flipped in the checksum":
                bad[^2] ^= 0x80;
                return bad;
            case "random bytes of the same length":
                random.NextBytes(bad);
                return bad;
            case "random bytes with our start":
                // The first 16 bytes stay good, so magic, format and lengths all match, and the
                // refusal has to come from what follows them.
                random.NextBytes(bad.AsSpan(16));
                return bad;
            case "a broken string length under a good checksum":
                // The key's length prefix becomes a 7-bit number that never ends; the checksum is made anew to match.
                bad.AsSpan(16, 5).Fill(0xFF);
                // The checksum is chained: the fixed part starts from Seed, its sum seeds the
                // header's, and that one seeds the pixels'. The order must match the writer's, or
                // the file would be refused for its checksum and the broken string never reached.
                var sum = TexelCache.Checksum(bad.AsSpan(16 + headerLength, bad.Length - 24 - headerLength),
                    TexelCache.Checksum(bad.AsSpan(16, headerLength), TexelCache.Checksum(bad.AsSpan(0, 16), TexelCache.Seed)));
                BitConverter.TryWriteBytes(bad.AsSpan(bad.Length - 8), sum);
                return bad;
            default:
                throw new ArgumentException(damage);
        }
    }

    [Fact]
    public void Random_damage_never_escapes_the_read_and_never_yields_texels_other_than_the_written_ones()
    {
        var good = GoodFile();
        var cache = Cache();
        var key = Key(cache);
        // A fixed seed makes the forty rounds repeatable, so a failure can be run again.
        var random = new System.Random(20270104);
        for (var round = 0; round < 40; round++)
        {
            var bad = (byte[])good.Clone();
            // A few bytes anywhere, mostly in the header, where the checks that matter are.
            for (var n = random.Next(1, 4); n > 0; n--)
            {
                // One time in three the byte may lie anywhere in the file, otherwise within the
                // fixed part, the header or the 8 bytes after it. Without this, the far larger
                // pixels would take nearly every hit.
                var at = random.Next(3) == 0 ? random.Next(bad.Length) : random.Next(Math.Min(bad.Length, 16 + BitConverter.ToInt32(good, 8) + 8));
                bad[at] = (byte)random.Next(256);
            }

            // One round in four is also cut short, to anything from no bytes up to one less than
            // the whole.
            if (random.Next(4) == 0)
                bad = bad[..random.Next(bad.Length)];
            File.WriteAllBytes(cache.PathFor(Scale, Key(cache)), bad);
            using var read = cache.TryRead(Scale, key);
            // A new byte can happen to equal the old one, so a round may leave the file undamaged.
            // That is the one case in which a read may succeed, and an exception from TryRead
            // fails the test by itself.
            if (read is not null)
                Assert.Equal(good, bad);
        }
    }

    /// <summary>Files written by this cache's own writer, checksum and all, but holding what composing never makes.</summary>
    public static TheoryData<string> Crafted => new()
    {
        "a glyph outside its sheet", "a sheet wider than the texels", "a glyph of another character", "a slice wider than its region",
        "a region missing", "texels taller than their sheets make", "a negative advance", "an atlas wider than the texels",
        "no glyphs in a sheet",
    };

    [Theory]
    [MemberData(nameof(Crafted))]
    public void A_file_with_a_good_checksum_but_impossible_contents_is_refused(string craft)
    {
        var cache = Cache();
        var made = Composed(cache);
        using (made.Texels)
        {
            var good = made.ToWrite!;
            // Goes through the real writer, so the checksum fits the contents and the refusal must
            // come from checks on the values themselves.
            Assert.True(cache.TryWrite(Scale, made.Key!, Craft(good, craft)));
        }

        _log.Clear();
        Assert.Null(cache.TryRead(Scale, Key(cache)));
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Returns a copy of the good texels with one thing made impossible. The records are changed by
    /// with expressions, so the composed data stays as it was.
    /// </summary>
    private static CachedTexels Craft(CachedTexels good, string craft)
    {
        var sheet = good.Regular[0];
        // Replaces the first glyph and keeps the rest in order, so that one glyph alone is wrong.
        GlyphSheetData WithGlyph(Func<GlyphMetrics, GlyphMetrics> change) =>
            sheet with { Glyphs = [change(sheet.Glyphs[0]), .. sheet.Glyphs.Skip(1)] };
        CachedTexels WithSheet(GlyphSheetData changed) => good with { Regular = [changed, .. good.Regular.Skip(1)] };
        var regions = good.Layout.Regions;
        switch (craft)
        {
            case "a glyph outside its sheet":
                // Columns run from 0 to Width - 1, so this glyph begins just past the sheet's
                // right edge.
                return WithSheet(WithGlyph(g => g with { X = sheet.Width }));
            case "a sheet wider than the texels":
                return WithSheet(sheet with { Width = good.Width + 1 });
            case "a glyph of another character":
                return WithSheet(WithGlyph(g => g with { Codepoint = g.Codepoint + 1 }));
            case "a slice wider than its region":
                // The two borders add up to the region's width plus one, the smallest sum that no
                // longer fits.
                return Relayout(good, [regions[0] with { Slice = new SpriteBorder(regions[0].Rect.Width, 0, 1, 0) }, .. regions.Skip(1)]);
            case "a region missing":
                // Renames a region instead of removing it, so the count stays right and the names
                // have to be checked.
                return Relayout(good, [regions[0] with { Name = "not_art" }, .. regions.Skip(1)]);
            case "texels taller than their sheets make":
                // The pixels grow by a row along with the height, so the lengths agree with each
                // other and only the sheets tell that the texels are too tall.
                return good with { Height = good.Height + 1, Pixels = new byte[good.Width * (good.Height + 1) * 4] };
            case "a negative advance":
                return WithSheet(WithGlyph(g => g with { AdvanceX = -1 }));
            case "an atlas wider than the texels":
                return good with { Layout = new AtlasLayout(good.Width + 1, good.Layout.Height, [.. regions]) };
            case "no glyphs in a sheet":
                return WithSheet(sheet with { Glyphs = [] });
            default:
                throw new ArgumentException(craft);
        }
    }

    // Regions an atlas layout itself would refuse go in through a layout as wide as the texels.
    private static CachedTexels Relayout(CachedTexels good, List<AtlasRegion> regions) =>
        good with { Layout = new AtlasLayout(good.Width, good.Height, regions) };

    [Fact]
    public void Another_builds_file_is_kept_beside_this_builds_own_until_it_has_gone_unused_for_an_hour()
    {
        var older = Cache("0.9.0+older");
        var made = Composed(older);
        using (made.Texels)
            Assert.True(older.TryWrite(Scale, made.Key!, made.ToWrite!));
        var olderFile = older.PathFor(Scale, made.Key!);
        var cache = Cache();
        // The build is part of what names the file, which lets two builds share the folder without
        // overwriting each other.
        Assert.NotEqual(olderFile, cache.PathFor(Scale, Key(cache)));

        var launch = LaunchTexels.Make(Scale, cache, _log);
        using (launch.Texels)
        {
            Assert.NotNull(launch.ToWrite);
            Assert.True(cache.TryWrite(Scale, launch.Key!, launch.ToWrite!));
        }

        // Written within the hour: another build that runs beside this one still uses it.
        Assert.True(File.Exists(olderFile));
        // The age is read from the last write time, so setting it back two hours stands in for the
        // wait.
        File.SetLastWriteTimeUtc(olderFile, DateTime.UtcNow.AddHours(-2));
        var again = LaunchTexels.Make(Scale, cache, _log);
        using (again.Texels)
            Assert.Null(again.ToWrite);
        // A launch that reads its own file has nothing to write. Deleting the file brings about
        // another write, after which the aged file must be gone.
        File.Delete(cache.PathFor(Scale, Key(cache)));
        var rewritten = LaunchTexels.Make(Scale, cache, _log);
        using (rewritten.Texels)
            Assert.True(cache.TryWrite(Scale, rewritten.Key!, rewritten.ToWrite!));
        Assert.False(File.Exists(olderFile));
        Assert.Equal([cache.PathFor(Scale, Key(cache))], Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_file_made_for_another_key_under_this_ones_name_is_passed_over_quietly_and_replaced()
    {
        var older = Cache("0.9.0+older");
        var made = Composed(older);
        using (made.Texels)
            Assert.True(older.TryWrite(Scale, made.Key!, made.ToWrite!));
        var cache = Cache();
        // The file is whole and its checksum fits, but the key stored in its header is the other
        // build's, so the name alone must not be enough to accept it.
        File.Move(older.PathFor(Scale, made.Key!), cache.PathFor(Scale, Key(cache)));
        _log.Clear();

        var launch = LaunchTexels.Make(Scale, cache, _log);
        using (launch.Texels)
        {
            Assert.NotNull(launch.ToWrite);
            // A file of another key is expected and not damage, so it gets a debug line and no
            // warning.
            Assert.True(_log.Contains(LogLevel.Debug, "not this build's"));
            Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
            Assert.True(cache.TryWrite(Scale, launch.Key!, launch.ToWrite!));
        }

        using var read = cache.TryRead(Scale, Key(cache));
        Assert.NotNull(read);
    }

    [Fact]
    public void The_key_names_the_build_the_scale_the_sizes_and_both_font_files()
    {
        var cache = Cache();
        var key = Key(cache);

        Assert.Contains(Build, key, StringComparison.Ordinal);
        // Each line changes one ingredient of the key and leaves the others alone, so a failure
        // names the ingredient that was dropped.
        Assert.NotEqual(key, cache.KeyFor(2, SharedTexture.FirstPictureFontPixelSizes(Scale), Room));
        Assert.NotEqual(key, cache.KeyFor(Scale, [12, 16], Room));
        Assert.NotEqual(key, cache.KeyFor(Scale, SharedTexture.FirstPictureFontPixelSizes(Scale), !Room));
        Assert.NotEqual(key, Cache("1.0.1+test").KeyFor(Scale, SharedTexture.FirstPictureFontPixelSizes(Scale), Room));
        // Font files differ between machines, so this part runs where a regular font is found. The
        // key holds the file's path and length, so a font replaced by one of another size gives a
        // new key.
        if (SystemFonts.FirstExisting(SystemFonts.Regular) is { } regular)
            Assert.Contains($"{regular}:{new FileInfo(regular).Length}:", key, StringComparison.Ordinal);
        Assert.StartsWith("1.0.0+", TexelCache.BuildOf("1.0.0"), StringComparison.Ordinal);
        // BuildOf must give the same answer on every call, or a launch would never find the file
        // of the one before.
        Assert.Equal(TexelCache.BuildOf("1.0.0"), TexelCache.ForVersion(_folder, "1.0.0", _log).Build);
    }

    [Fact]
    public void No_file_is_no_texels_and_no_line_in_the_log()
    {
        var cache = Cache();
        // The first launch after an install has no file yet, so that must be neither an error nor
        // worth a log line.
        Assert.Null(cache.TryRead(Scale, Key(cache)));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a link to a device")]
    [InlineData("far too large")]
    public void What_is_not_a_small_regular_file_is_refused_without_being_read(string what)
    {
        var cache = Cache();
        Directory.CreateDirectory(_folder);
        var path = cache.PathFor(Scale, Key(cache));
        switch (what)
        {
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a link to a device":
                if (!OperatingSystem.IsLinux())
                    return;
                // The device supplies zeros without end, so a read up to the end of the file would
                // not return. Elsewhere than on Linux the case ends early and passes.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                using (var file = new FileStream(path, FileMode.CreateNew))
                    file.SetLength(TexelCache.MaxFileBytes + 1L);
                break;
        }

        Assert.Null(cache.TryRead(Scale, Key(cache)));
        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
        if (what == "a folder")
        {
            // The write never replaces a folder, so the line says what stays, not that the file will be replaced.
            Assert.Contains("is a folder", warning.Message, StringComparison.Ordinal);
            var made = Composed(cache);
            // With a folder in the way, the write has to return false, not throw, and must leave
            // the folder standing.
            using (made.Texels)
                Assert.False(cache.TryWrite(Scale, made.Key!, made.ToWrite!));
            Assert.True(Directory.Exists(path));
        }
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_costs_the_launch_nothing_but_the_cache()
    {
        // A file where the folder would go: no user, root included, can make the folder there.
        Directory.CreateDirectory(_folder);
        var blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var cache = new TexelCache(Path.Combine(blocked, "chroma-merge"), Build, _log);

        var made = LaunchTexels.Make(Scale, cache, _log);
        using (made.Texels)
        {
            // The write reports failure by its result, and the composed texels remain usable, so
            // the launch can go on.
            Assert.False(cache.TryWrite(Scale, made.Key!, made.ToWrite!));
            Assert.True(made.Texels.Width > 0);
        }

        Assert.True(_log.Contains(LogLevel.Debug, "could not be written"));
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Texels_too_large_for_a_launch_to_read_are_not_written_at_all()
    {
        var cache = Cache();
        var made = Composed(cache);
        using (made.Texels)
        {
            // The square root gives the side whose texels just fill the limit, and one more passes
            // it. With a limit of 400 bytes the side would be 10 + 1, which makes 484 bytes.
            var side = (int)Math.Sqrt(TexelCache.MaxFileBytes / 4.0) + 1;
            var huge = made.ToWrite! with { Pixels = new byte[side * side * 4] };

            Assert.False(cache.TryWrite(Scale, made.Key!, huge));
        }

        Assert.False(File.Exists(cache.PathFor(Scale, Key(cache))));
        Assert.True(_log.Contains(LogLevel.Debug, "could not be written"));
    }

    [Fact]
    public void A_write_leaves_no_temp_file_and_replaces_the_file_whole()
    {
        var good = GoodFile();
        var cache = Cache();
        // Three bytes are too short to be a cache file, so the next launch composes and writes
        // over an existing file, not into an empty folder.
        File.WriteAllBytes(cache.PathFor(Scale, Key(cache)), [1, 2, 3]);
        var made = Composed(cache);
        using (made.Texels)
            Assert.True(cache.TryWrite(Scale, made.Key!, made.ToWrite!));

        Assert.Equal(good, File.ReadAllBytes(cache.PathFor(Scale, Key(cache))));
        // Subfolders are searched too, so a temp file left anywhere below the cache folder would
        // be found.
        Assert.Equal([cache.PathFor(Scale, Key(cache))], Directory.GetFiles(_folder, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The rows cover the order of choice on Linux: an absolute cache folder wins, a relative one
    /// is passed over for the one under home, and with both empty there is no folder, so the result
    /// is null.
    /// </summary>
    [Theory]
    [InlineData(DesktopKind.Linux, "/home/ann", "/home/ann/caches", null, "/home/ann/caches/chroma-merge")]
    [InlineData(DesktopKind.Linux, "/home/ann", null, null, "/home/ann/.cache/chroma-merge")]
    [InlineData(DesktopKind.Linux, "/home/ann", "relative/caches", null, "/home/ann/.cache/chroma-merge")]
    [InlineData(DesktopKind.Linux, "", "", null, null)]
    [InlineData(DesktopKind.MacOS, "/Users/ann", null, null, "/Users/ann/Library/Caches/ChromaMerge")]
    public void The_cache_lives_where_the_desktop_keeps_caches(DesktopKind kind, string home, string? xdg, string? local, string? expected)
    {
        Assert.Equal(expected, TexelCache.FolderFor(kind, home, xdg, local));
    }

    [Fact]
    public void The_checksum_sees_every_byte()
    {
        // 1027 is not a multiple of 4 or 8, so a checksum that works in words also has a tail of
        // three bytes to take in.
        var bytes = new byte[1027];
        new System.Random(5).NextBytes(bytes);
        var sum = TexelCache.Checksum(bytes, 1);
        // A step of 97 is one more than a multiple of 8, so the flips at 0, 97, 194 and on to 970
        // fall on every position within an eight-byte word.
        for (var i = 0; i < bytes.Length; i += 97)
        {
            bytes[i] ^= 1;
            Assert.NotEqual(sum, TexelCache.Checksum(bytes, 1));
            // Undoes the flip, so each round differs from the first sum's input by a single bit.
            bytes[i] ^= 1;
        }

        Assert.NotEqual(sum, TexelCache.Checksum(bytes.AsSpan(0, 1026), 1));
        // The sum must depend on its seed, because the file's checksum is chained from part to
        // part through it.
        Assert.NotEqual(sum, TexelCache.Checksum(bytes, 2));
        Assert.Equal(sum, TexelCache.Checksum(MemoryMarshal.AsBytes(bytes.AsSpan()), 1));
    }
}

/*
 * Tests JsonSettingsStore against what other processes and a failing disk can do to its file:
 * kills during writes, rival writers, a held lock, a blocked temporary file, a file grown too
 * large. Writer runs a separate process that sets values and prints them, and collects that
 * output, so a test can compare what was set with what ReadStore finds on disk. A test that
 * compares them must call WaitOpened before it uses Loaded, and Kill before it uses LastSet. The
 * in-process tests also count log lines, since a lasting fault should be reported once and not at
 * each try.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace Zodiac.Desktop.Tests;

/// <summary>The settings store under faults: a writer process killed at random moments, a folder
/// that cannot be created, a write that fails, two stores writing the same folder.</summary>
public sealed class StoreDurabilityTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// LastSet and ReadStore use the number in a key as an index, so this must match the keys the
    /// writer process sets: k9 is the last that fits.
    /// </summary>
    private const int Keys = 10;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zodiac-durable-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may fail before the folder exists, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string StoreFile => Path.Combine(_dir, JsonSettingsStore.FileName);

    /// <summary>The writer process: the host's store code writing k0..k9 in a loop.</summary>
    private sealed class Writer : IDisposable
    {
        private readonly Process _process;
        private readonly Thread _reader;
        private readonly ManualResetEventSlim _opened = new();
        /// <summary>
        /// Held by the reader thread while it handles a line. Tests read Loaded after WaitOpened
        /// and LastSet after Kill has joined that thread, so they see finished values.
        /// </summary>
        private readonly object _gate = new();
        private readonly StringWriter _errors = new();

        /// <summary>
        /// Starts the process at once. The arguments are positional, so rounds comes last and is
        /// left out when null; the tests that leave it out end the process with Kill, the others
        /// wait for it with WaitExited.
        /// </summary>
        public Writer(string folder, int writeDelayMs, int flushEvery = 0, string prefix = "k", int? rounds = null)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The writer program is expected beside the test assembly, so it has to be built into
            // the same output folder.
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zodiac.StoreWriter.dll"));
            start.ArgumentList.Add(folder);
            start.ArgumentList.Add(writeDelayMs.ToString(CultureInfo.InvariantCulture));
            start.ArgumentList.Add(flushEvery.ToString(CultureInfo.InvariantCulture));
            start.ArgumentList.Add(prefix);
            if (rounds is int r)
            {
                start.ArgumentList.Add(r.ToString(CultureInfo.InvariantCulture));
            }

            _process = Process.Start(start) ?? throw new InvalidOperationException("the store writer did not start");
            // Errors arrive through events and normal output through a thread of its own. Both
            // pipes are drained at the same time, since a full one would block the writer process.
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    // The event comes on another thread while a test may be reading Errors, and
                    // StringWriter is not made for that.
                    lock (_errors)
                    {
                        _errors.WriteLine(e.Data);
                    }
                }
            };
            _process.BeginErrorReadLine();
            _reader = new Thread(Read) { IsBackground = true };
            _reader.Start();
        }

        public int Pid => _process.Id;

        /// <summary>The values the store held when it opened, by key.</summary>
        public int[]? Loaded { get; private set; }

        /// <summary>The last value printed for each key: set in the store before it was printed.</summary>
        public int[] LastSet { get; } = new int[Keys];

        public string Errors
        {
            get
            {
                lock (_errors)
                {
                    return _errors.ToString();
                }
            }
        }

        /// <summary>
        /// Runs until ReadLine gives null, when the process has closed its output. "loaded k0=5
        /// k1=0" gives Loaded = [5, 0], by position and not by key name. "k3=17" puts 17 into
        /// LastSet[3]. Keys with another prefix, such as a3, match neither branch, so LastSet stays
        /// at zeros for those writers.
        /// </summary>
        private void Read()
        {
            string? line;
            while ((line = _process.StandardOutput.ReadLine()) is not null)
            {
                lock (_gate)
                {
                    if (line.StartsWith("loaded ", StringComparison.Ordinal))
                    {
                        Loaded = [.. line[7..].Split(' ').Select(p => int.Parse(p[(p.IndexOf('=') + 1)..], CultureInfo.InvariantCulture))];
                        _opened.Set();
                    }
                    else if (line.Length > 1 && line[0] == 'k')
                    {
                        var eq = line.IndexOf('=');
                        LastSet[int.Parse(line[1..eq], CultureInfo.InvariantCulture)] = int.Parse(line[(eq + 1)..], CultureInfo.InvariantCulture);
                    }
                }
            }
        }

        /// <summary>
        /// False means the time ran out. Loaded is filled before the event is set, so true means
        /// that it can be read.
        /// </summary>
        public bool WaitOpened(int ms) => _opened.Wait(ms);

        /// <summary>Waits for a writer given a number of rounds to finish them and close its store.</summary>
        public int WaitExited(int ms)
        {
            Assert.True(_process.WaitForExit(ms), "the writer did not finish its rounds");
            // The wait with a time limit can return before the last error lines have been
            // delivered. The one without a limit waits for them too, so Errors is complete
            // afterwards.
            _process.WaitForExit();
            return _process.ExitCode;
        }

        /// <summary>SIGKILL, then the whole output the process wrote before it died.</summary>
        public void Kill()
        {
            _process.Kill();
            _process.WaitForExit();
            // Output may still lie in the pipe after the process has died. Without the join
            // LastSet could lag behind, and a value properly on disk would look like one never
            // set.
            _reader.Join();
        }

        public void Dispose()
        {
            // Also runs after Kill or WaitExited. The process is still alive here when a test
            // failed earlier, and it must not go on writing into a folder about to be deleted.
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit();
            }

            _process.Dispose();
            _opened.Dispose();
        }
    }

    /// <summary>The values of the store file, key by key; fails on anything but a JSON object of integers.</summary>
    private static int?[] ReadStore(string file)
    {
        // Null stands for a key that is not on disk, so a missing file gives ten nulls.
        var values = new int?[Keys];
        if (!File.Exists(file))
        {
            return values;
        }

        var bytes = File.ReadAllBytes(file);
        // The store's own parser must accept the file first; the second parse then reads the
        // numbers.
        Assert.NotNull(JsonSettingsStore.Parse(bytes));
        using var doc = JsonDocument.Parse(bytes);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            Assert.Equal(JsonValueKind.Number, p.Value.ValueKind);
            // Drops one letter and uses the rest as the index, so k7 goes to values[7]. Keys such
            // as other9 do not fit this and are read with Parse instead.
            values[int.Parse(p.Name[1..], CultureInfo.InvariantCulture)] = p.Value.GetInt32();
        }

        return values;
    }

    private string[] TemporaryFiles() => Directory.Exists(_dir) ? Directory.GetFiles(_dir, JsonSettingsStore.FileName + ".tmp-*") : [];

    [Fact]
    public void A_writer_killed_at_random_moments_never_loses_or_garbles_a_value()
    {
        const int Kills = 110;
        // The seed is printed so that the random choices of a failed run can be repeated; the
        // exact moment of a kill still varies.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var stale = 0;
        var written = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            // The folder is not cleared between passes, so each run continues from the file the
            // last kill left behind.
            var before = ReadStore(StoreFile);
            var leftovers = TemporaryFiles();
            // Next leaves out its upper bound, so the delay is 0 to 2 ms. The flush argument is 0
            // in about half of the runs and 5 to 39 in the rest.
            using var writer = new Writer(_dir, writeDelayMs: random.Next(0, 3), flushEvery: random.Next(0, 2) * random.Next(5, 40));
            Assert.True(writer.WaitOpened(20_000), $"kill {kill}: the writer did not open the store: {writer.Errors}");

            // The next open reads the file the last run left, never a temporary one, and removes
            // the temporary files of dead writers.
            for (var k = 0; k < Keys; k++)
            {
                // A key not yet on disk must load as 0, which also covers the first pass, with no
                // file at all.
                Assert.Equal(before[k] ?? 0, writer.Loaded![k]);
            }

            Assert.All(leftovers, f => Assert.False(File.Exists(f), $"kill {kill}: {f} is still there after the next open"));
            Thread.Sleep(random.Next(0, 160));
            writer.Kill();
            Assert.DoesNotContain("cannot be saved", writer.Errors, StringComparison.Ordinal);

            var after = ReadStore(StoreFile);
            for (var k = 0; k < Keys; k++)
            {
                // The writer's values grow from run to run, so a lower number after the kill means
                // that a saved value was lost.
                var now = after[k] ?? 0;
                Assert.True(now >= (before[k] ?? 0), $"seed {seed}, kill {kill}: k{k} went back from {before[k]} to {now}");

                // The value being set when the kill came may be on disk before it was printed.
                var highest = Math.Max(before[k] ?? 0, writer.LastSet[k] + 1);
                // With 40 on disk before and 57 printed last, 58 still passes and 59 fails.
                Assert.True(now <= highest, $"seed {seed}, kill {kill}: k{k} is {now}, a value never set (last set {writer.LastSet[k]})");
                if (now > (before[k] ?? 0))
                {
                    written++;
                }
            }

            stale += TemporaryFiles().Length;
        }

        output.WriteLine($"{Kills} kills (seed {seed}); {written} key values moved forward on disk; {stale} temporary files left by a kill and removed by the next open");
        // Guards against a hollow pass, as a writer that saved nothing would meet the checks
        // above. A run can move up to ten keys, so more than 110 moves in 110 runs asks for over
        // one key a run.
        Assert.True(written > Kills, $"the writer hardly wrote: {written} values moved in {Kills} runs");
    }

    [Fact]
    public void Two_writer_processes_on_one_folder_keep_the_file_valid()
    {
        // Both set the same keys k0 to k9, so one may put back a lower number than the other. That
        // is why the file's form is checked here and not its values.
        using var a = new Writer(_dir, writeDelayMs: 0, flushEvery: 7);
        using var b = new Writer(_dir, writeDelayMs: 1, flushEvery: 0);
        Assert.True(a.WaitOpened(20_000) && b.WaitOpened(20_000), a.Errors + b.Errors);
        var deadline = DateTime.UtcNow.AddSeconds(1.5);
        var reads = 0;
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(StoreFile))
            {
                // The result is not needed: ReadStore fails the test itself when the file is not a
                // whole JSON object of integers.
                ReadStore(StoreFile);
                reads++;
            }

            Thread.Sleep(3);
        }

        a.Kill();
        b.Kill();
        // With a pause of 3 ms, 1.5 s allows at most about 500 reads. The floor of 50 shows that
        // the file really was read while both were writing.
        Assert.True(reads > 50, $"only {reads} reads");
        Assert.All(ReadStore(StoreFile), v => Assert.NotNull(v));
        Assert.Equal("", a.Errors + b.Errors);
    }

    [Fact]
    public void Two_writer_processes_on_one_folder_keep_each_other_s_changes()
    {
        // Each writes its own ten keys 300 times over, flushing on different paths, then quits.
        const int Rounds = 300;
        using var a = new Writer(_dir, writeDelayMs: 0, flushEvery: 7, prefix: "a", rounds: Rounds);
        using var b = new Writer(_dir, writeDelayMs: 1, flushEvery: 0, prefix: "b", rounds: Rounds);
        // Both processes were started before this first wait, so their rounds overlap.
        Assert.Equal(0, a.WaitExited(120_000));
        Assert.Equal(0, b.WaitExited(120_000));
        Assert.Equal("", a.Errors + b.Errors);

        var stored = JsonSettingsStore.Parse(File.ReadAllBytes(StoreFile));
        Assert.NotNull(stored);
        // Twenty keys, a0 to a9 and b0 to b9, each at the last round's 300. A process that wrote
        // out its own memory without taking in the file would drop the other's keys or set them
        // back.
        var expected = new[] { "a", "b" }.SelectMany(p => Enumerable.Range(0, Keys).Select(k => p + k.ToString(CultureInfo.InvariantCulture)))
            .ToDictionary(k => k, _ => (object)Rounds);
        // Both sides are sorted because the order of keys in the file does not matter.
        Assert.Equal(expected.OrderBy(kv => kv.Key, StringComparer.Ordinal), stored.OrderBy(kv => kv.Key, StringComparer.Ordinal));
        Assert.Empty(TemporaryFiles());
    }

    [Fact]
    public void A_key_another_process_set_is_kept_when_this_one_writes_other_keys()
    {
        // The other instance's prediction for a sign, written while this one runs.
        var log = new StringWriter();
        using var mine = new JsonSettingsStore(_dir, log, TimeSpan.FromMilliseconds(1));
        mine.SetString("Pred3", "mine");
        mine.Flush();
        // The writer process starts and ends between two writes of mine, so by then the file holds
        // keys that mine never set.
        using (var writer = new Writer(_dir, writeDelayMs: 0, prefix: "other", rounds: 5))
        {
            Assert.Equal(0, writer.WaitExited(60_000));
        }

        mine.SetInt("state4", 1);
        // This write has to take in the file as it is now: Pred3 and state4 come from this store,
        // other9 from the process that has ended.
        mine.Flush();
        var stored = JsonSettingsStore.Parse(File.ReadAllBytes(StoreFile))!;
        Assert.Equal("mine", stored["Pred3"]);
        Assert.Equal(1, stored["state4"]);
        Assert.Equal(5, stored["other9"]);

        // A key both changed: the last writer's value stands.
        mine.SetInt("other9", 77);
        mine.Flush();
        Assert.Equal(77, JsonSettingsStore.Parse(File.ReadAllBytes(StoreFile))!["other9"]);
        Assert.Equal("", log.ToString());
    }

    [Fact]
    public void What_another_process_wrote_is_read_before_a_decision_but_this_one_s_unwritten_change_stands()
    {
        var log = new StringWriter();
        using var mine = new JsonSettingsStore(_dir, log, TimeSpan.FromMinutes(10));
        // Reads once while there is no file, so the later read of 5 shows that the store notices a
        // file that came after its first look.
        Assert.Equal(0, mine.GetInt("other9"));

        // Not yet written (the writer's pause is long): this process's change to a key.
        mine.SetInt("other3", 77);
        using (var writer = new Writer(_dir, writeDelayMs: 0, prefix: "other", rounds: 5))
        {
            Assert.Equal(0, writer.WaitExited(60_000));
        }

        // No write of this process came between: the read itself sees the other's file.
        Assert.Equal(5, mine.GetInt("other9"));
        Assert.True(mine.HasKey("other0"));
        // The file says 5 for this key, but a change not yet written outranks what is read from
        // disk.
        Assert.Equal(77, mine.GetInt("other3"));
        mine.Flush();
        var stored = JsonSettingsStore.Parse(File.ReadAllBytes(StoreFile))!;
        // The flush keeps the same order of precedence: its own 77 replaces the 5, and other9,
        // untouched here, stays as the other process left it.
        Assert.Equal(77, stored["other3"]);
        Assert.Equal(5, stored["other9"]);
        Assert.Equal("", log.ToString());
    }

    [Fact]
    public void A_lock_another_process_holds_delays_the_exit_by_its_patience_then_the_change_is_written_without_it()
    {
        // flock creates a missing lock file but not the folder it lies in.
        Directory.CreateDirectory(_dir);
        var lockFile = Path.Combine(_dir, JsonSettingsStore.LockFileName);
        // flock keeps the lock for as long as its child sleep runs, which at 600 s is longer than
        // the time limits of this test.
        using var holder = Process.Start(new ProcessStartInfo("flock", [lockFile, "sleep", "600"]) { RedirectStandardOutput = true })!;
        try
        {
            // The lock is held once a try of our own fails.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // With -n flock gives up at once when the lock is taken. Exit code 0 means that this
            // try got it, so the holder does not have it yet.
            while (Commands.Run("flock", ["-n", lockFile, "true"]).ExitCode == 0)
            {
                Assert.True(DateTime.UtcNow < deadline, "flock did not take the lock");
                Thread.Sleep(20);
            }

            var log = new StringWriter();
            var s = new JsonSettingsStore(_dir, TextWriter.Synchronized(log), TimeSpan.FromMilliseconds(1));
            s.SetString("Pred6", "accepted before the exit");

            // The writer waits for the lock meanwhile, and says so once.
            while (!log.ToString().Contains("is held by another process", StringComparison.Ordinal))
            {
                Assert.True(DateTime.UtcNow < deadline.AddSeconds(30), "the writer did not report the held lock: " + log);
                Thread.Sleep(20);
            }

            // The limit of 60 is generous: the store should wait about 1 s for the lock, as its
            // second message says, and then write without it.
            Assert.True(Commands.FinishesWithin(60, s.Dispose), "the exit hangs on the lock");
            Assert.Equal("accepted before the exit", JsonSettingsStore.Parse(File.ReadAllBytes(StoreFile))!["Pred6"]);
            var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.Contains("the settings are written once it is free, or at exit", lines[0], StringComparison.Ordinal);
            Assert.Contains("is still held by another process after 1 s; the settings are written without it", lines[1], StringComparison.Ordinal);
        }
        finally
        {
            // sleep inherits the lock from flock, so killing flock alone would leave a process
            // that still holds it.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }
    }

    [Fact]
    public void Long_non_latin_texts_are_written_as_utf8_and_read_back_after_a_restart()
    {
        // Six long Cyrillic predictions: 1.26 MB when every letter is escaped, 0.42 MB as UTF-8.
        var prediction = string.Concat(Enumerable.Repeat("Звёзды сулят вам встречу. ", 1350));
        var log = new StringWriter();
        using (var s = new JsonSettingsStore(_dir, log, TimeSpan.FromMilliseconds(1)))
        {
            for (var sign = 0; sign < 6; sign++)
            {
                // The sign's digit in front makes each text different, so one stored under the
                // wrong key would show.
                s.SetString("Pred" + sign.ToString(CultureInfo.InvariantCulture), sign + prediction);
            }
        }

        var bytes = File.ReadAllBytes(StoreFile);
        Assert.InRange(bytes.Length, 1, JsonSettingsStore.MaxFileBytes);
        Assert.Contains("0Звёзды сулят", System.Text.Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
        using var again = new JsonSettingsStore(_dir, log, TimeSpan.FromMilliseconds(1));
        Assert.Equal("5" + prediction, again.GetString("Pred5"));
        Assert.Empty(Directory.GetFiles(_dir, JsonSettingsStore.FileName + ".bad-*"));
        Assert.Equal("", log.ToString());
    }

    [Fact]
    public void A_write_that_would_pass_the_size_cap_keeps_the_old_file_says_so_once_and_a_smaller_one_saves()
    {
        var log = new StringWriter();
        using (var s = new JsonSettingsStore(_dir, log, TimeSpan.FromMilliseconds(1)))
        {
            s.SetString("Pred0", "ясно");
            s.Flush();
            var before = File.ReadAllBytes(StoreFile);
            // This letter takes two bytes in UTF-8, so half the cap in letters fills it, and the
            // key and the quotes pass it.
            s.SetString("Pred1", new string('ж', JsonSettingsStore.MaxFileBytes / 2));
            s.Flush();
            // A small second change does not help while the long text is still part of what must
            // be written. Its flush fails as well, without a second message.
            s.SetInt("state1", 1);
            s.Flush();
            Assert.Equal(before, File.ReadAllBytes(StoreFile));
            Assert.Equal(1, log.ToString().Split('\n').Count(l => l.Contains("not saved", StringComparison.Ordinal)));
            Assert.Equal(JsonSettingsStore.MaxFileBytes / 2, s.GetString("Pred1").Length);

            // The whole set fits again, so closing the store writes this text and also state1,
            // which had been waiting since its own flush failed.
            s.SetString("Pred1", "коротко");
        }

        using var again = new JsonSettingsStore(_dir, log, TimeSpan.FromMilliseconds(1));
        Assert.Equal("ясно", again.GetString("Pred0"));
        Assert.Equal("коротко", again.GetString("Pred1"));
        Assert.Equal(1, again.GetInt("state1"));
        Assert.Empty(Directory.GetFiles(_dir, JsonSettingsStore.FileName + ".bad-*"));
    }

    [Fact]
    public void A_failed_write_is_retried_at_exit_once_the_disk_takes_it_again()
    {
        var log = new StringWriter();
        Directory.CreateDirectory(_dir);
        // Must be the very name the store gives its temporary file, with the id of this process at
        // the end, or the write would succeed.
        var blocker = StoreFile + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        Directory.CreateDirectory(blocker);
        using (var s = new JsonSettingsStore(_dir, log, TimeSpan.FromMilliseconds(1)))
        {
            s.SetString("Pred2", "the last draw of the run");
            s.Flush();
            Assert.False(File.Exists(StoreFile));

            // The disk takes writes again; no change follows before the exit.
            Directory.Delete(blocker);
        }

        // Nothing but Dispose ran after the folder was removed, so the change must have stayed
        // pending when its flush failed.
        Assert.Equal("the last draw of the run", JsonSettingsStore.Parse(File.ReadAllBytes(StoreFile))!["Pred2"]);
        Assert.Equal(1, log.ToString().Split('\n').Count(l => l.Contains("cannot be saved", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_stores_in_one_process_writing_one_folder_keep_the_file_valid()
    {
        var log = new StringWriter();
        // A pause of zero makes both background writers write as often as they can. The two stores
        // share one process id, so that id alone cannot keep their temporary files apart.
        using (var a = new JsonSettingsStore(_dir, TextWriter.Synchronized(log), TimeSpan.Zero))
        using (var b = new JsonSettingsStore(_dir, TextWriter.Synchronized(log), TimeSpan.Zero))
        {
            var stop = false;
            string? fault = null;
            // The checker stores what it finds in a variable, because an exception that leaves a
            // thread would end the whole test process. It stops at the first fault.
            var checker = new Thread(() =>
            {
                while (!Volatile.Read(ref stop) && fault is null)
                {
                    try
                    {
                        if (File.Exists(StoreFile) && JsonSettingsStore.Parse(File.ReadAllBytes(StoreFile)) is null)
                        {
                            fault = "the store file did not parse: " + File.ReadAllText(StoreFile);
                        }
                    }
                    catch (FileNotFoundException)
                    {
                        // Exists was true just before, so the file must be replaced by one rename,
                        // with no moment in which it is absent.
                        fault = "the store file vanished between two renames";
                    }
                    catch (IOException ex)
                    {
                        fault = "the store file is held open by a writer: " + ex.Message;
                    }
                }
            });
            checker.Start();
            var writers = new[] { a, b }.Select((s, n) => new Thread(() =>
            {
                for (var i = 1; i <= 3000; i++)
                {
                    s.SetInt("k" + (i % Keys).ToString(CultureInfo.InvariantCulture), i);
                    // n is 0 or 1: the first store flushes at i = 50, 100 and so on, the second at
                    // 1, 51, 101. Between these the background writers work on their own.
                    if (i % 50 == n)
                    {
                        s.Flush();
                    }
                }
            })).ToList();
            writers.ForEach(t => t.Start());
            // The order matters: the checker is stopped after both writers are done, so it watches
            // the whole run, and is joined before fault is read and the stores are closed.
            writers.ForEach(t => t.Join());
            Volatile.Write(ref stop, true);
            checker.Join();
            Assert.Null(fault);
        }

        // Read after both stores have closed: the ten keys must be there, whichever store wrote
        // last.
        Assert.All(ReadStore(StoreFile), v => Assert.NotNull(v));
        Assert.Empty(TemporaryFiles());
        Assert.DoesNotContain("cannot be saved", log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_write_keeps_values_in_memory_says_so_once_and_a_later_change_saves_them_all()
    {
        var log = new StringWriter();
        Directory.CreateDirectory(_dir);

        // A folder where this process's temporary file must go: every write fails.
        var blocker = StoreFile + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        Directory.CreateDirectory(blocker);
        using (var s = new JsonSettingsStore(_dir, log, TimeSpan.FromMilliseconds(1)))
        {
            for (var i = 0; i < 5; i++)
            {
                // Five changes and five failed flushes leave k0 = 10 up to k4 = 14 in memory and
                // one message in the log.
                s.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), 10 + i);
                s.Flush();
            }

            Assert.Equal(14, s.GetInt("k4"));
            Assert.False(File.Exists(StoreFile));
            Assert.Equal(1, log.ToString().Split('\n').Count(l => l.Contains("cannot be saved", StringComparison.Ordinal)));

            Directory.Delete(blocker);
            // One new change after the blocker is gone. The write it causes must carry the five
            // older values too, not k9 alone.
            s.SetInt("k9", 19);
            s.Flush();
        }

        var saved = ReadStore(StoreFile);
        // The nulls are k5 to k8, which were never set.
        Assert.Equal([10, 11, 12, 13, 14, null, null, null, null, 19], saved);
    }
}

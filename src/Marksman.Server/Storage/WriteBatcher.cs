using System.Data.Common;
using System.Diagnostics;
using System.Threading.Channels;

namespace Marksman.Server;

/// <summary>
/// SQLite's one writer, fed by a queue: the writes waiting at a moment run one after another in
/// a single transaction and are answered after its commit, so one commit carries many small
/// writes. If one of them fails, the batch is undone and each write runs again on its own.
/// The write-ahead log stays bounded: a <see cref="LogCheckpointer"/> copies it into the
/// database as it grows, and once it passes its limit the writer copies the rest and the log
/// starts again from its beginning, trimmed back to the limit.
/// </summary>
sealed class WriteBatcher : IAsyncDisposable
{
    const int MaxBatch = 64;

    /// <summary>The log's size past which the writer restarts it; also the size SQLite trims it back to.</summary>
    public const long DefaultLogLimitBytes = 64L << 20;

    abstract class Job
    {
        public abstract Task RunAsync(DbConnection c, DbTransaction tx);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    sealed class Job<T>(Func<DbConnection, DbTransaction, Task<T>> work) : Job
    {
        readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T result = default!;

        public Task<T> Task => done.Task;
        public override async Task RunAsync(DbConnection c, DbTransaction tx) => result = await work(c, tx);
        public override void Complete() => done.TrySetResult(result);
        public override void Fail(Exception e) => done.TrySetException(e);
    }

    readonly Channel<Job> queue = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = true });
    readonly SqlDialect dialect;
    readonly long logLimitBytes;
    readonly LogCheckpointer? checkpointer;
    readonly Task loop;

    public WriteBatcher(SqlDialect dialect, long logLimitBytes = DefaultLogLimitBytes)
    {
        this.dialect = dialect;
        this.logLimitBytes = logLimitBytes;
        if (dialect.LogFile != null) checkpointer = new LogCheckpointer(dialect);
        loop = Task.Run(RunAsync);
    }

    public Task<T> Enqueue<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        var job = new Job<T>(work);
        if (!queue.Writer.TryWrite(job)) job.Fail(new ObjectDisposedException(nameof(WriteBatcher)));
        return job.Task;
    }

    async Task RunAsync()
    {
        DbConnection? c = null;
        var batch = new List<Job>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var job)) batch.Add(job);
            try
            {
                c ??= await OpenWriterAsync();
                if (!await TryTogetherAsync(c, batch))
                    // Something in the batch failed: each write gets a transaction of its own, so only it fails.
                    foreach (var job in batch) await AloneAsync(c, job);
                checkpointer?.Committed();
                await BoundLogAsync(c);
            }
            catch (Exception e)
            {
                foreach (var job in batch) job.Fail(e);
                if (c != null) await c.DisposeAsync();
                c = null;
            }
        }
        if (c != null) await c.DisposeAsync();
    }

    async Task<DbConnection> OpenWriterAsync()
    {
        var c = await dialect.OpenAsync(CancellationToken.None);
        CachedCommand.Enable(c);
        // Automatic checkpoints would copy the log on the writer's time; the checkpointer does it.
        await using var setup = c.CreateCommand();
        setup.CommandText = $"PRAGMA wal_autocheckpoint=0; PRAGMA cache_size=-131072; PRAGMA journal_size_limit={logLimitBytes};";
        await setup.ExecuteNonQueryAsync();
        return c;
    }

    async Task<bool> TryTogetherAsync(DbConnection c, List<Job> batch)
    {
        await using var tx = dialect.BeginWrite(c);
        try
        {
            foreach (var job in batch) await job.RunAsync(c, tx);
        }
        catch (Exception) when (batch.Count > 1)
        {
            await tx.RollbackAsync();
            return false;
        }
        catch (Exception e)
        {
            await tx.RollbackAsync();
            batch[0].Fail(e);
            return true;
        }
        await tx.CommitAsync();
        foreach (var job in batch) job.Complete();
        return true;
    }

    async Task AloneAsync(DbConnection c, Job job)
    {
        await using var tx = dialect.BeginWrite(c);
        try
        {
            await job.RunAsync(c, tx);
            await tx.CommitAsync();
            job.Complete();
        }
        catch (Exception e)
        {
            await tx.RollbackAsync();
            job.Fail(e);
        }
    }

    // Readers still in the old log are waited for this long, not the connection's busy timeout;
    // if they hold on, the writer goes on committing and tries again a little later.
    const int ReaderWaitMilliseconds = 100;
    const int RetryMilliseconds = 100;

    bool logOver;
    long retryAt;

    /// <summary>The log file's size after the last batch (0 for a database without one).</summary>
    public long LogBytes { get; private set; }

    /// <summary>How often the log was restarted and trimmed back to its limit.</summary>
    public int LogRestarts { get; private set; }

    /// <summary>The writer's own checkpoints: how many, the time they took in all, the longest.</summary>
    public int LogCheckpoints { get; private set; }
    public TimeSpan LogCheckpointTime { get; private set; }
    public TimeSpan LongestLogCheckpoint { get; private set; }

    /// <summary>
    /// Past the limit, the writer copies what the checkpointer has not copied yet (little, as it
    /// keeps pace) and waits briefly for readers still in the log; its next transaction then
    /// writes the log from its beginning, and that commit trims the file back to the limit.
    /// </summary>
    async Task BoundLogAsync(DbConnection c)
    {
        if (dialect.LogFile is not { } file || checkpointer == null) return;
        // One stat per batch: far cheaper than the commit before it.
        var info = new FileInfo(file);
        LogBytes = info.Exists ? info.Length : 0;
        var over = LogBytes > logLimitBytes;
        if (logOver && !over) LogRestarts++;
        logOver = over;
        if (!over || Environment.TickCount64 < retryAt)
        {
            checkpointer.NoTurnWanted();
            return;
        }
        if (!checkpointer.TryTakeTurn()) return;
        var started = Stopwatch.GetTimestamp();
        try
        {
            await SetBusyTimeoutAsync(c, ReaderWaitMilliseconds);
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(RESTART);";
            await using var r = await cmd.ExecuteReaderAsync();
            if (await r.ReadAsync() && r.GetInt32(0) != 0) retryAt = Environment.TickCount64 + RetryMilliseconds;
        }
        finally
        {
            await SetBusyTimeoutAsync(c, SqlDialect.SqliteBusyMilliseconds);
            checkpointer.GiveTurnBack();
            var took = Stopwatch.GetElapsedTime(started);
            LogCheckpoints++;
            LogCheckpointTime += took;
            if (took > LongestLogCheckpoint) LongestLogCheckpoint = took;
        }
    }

    static async Task SetBusyTimeoutAsync(DbConnection c, int milliseconds)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA busy_timeout={milliseconds};";
        await cmd.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop;
        if (checkpointer != null) await checkpointer.DisposeAsync();
    }
}

using System.Data.Common;
using System.Threading.Channels;

namespace Marksman.Server;

/// <summary>
/// SQLite's one writer, fed by a queue: the writes waiting at a moment run one after another in
/// a single transaction and are answered after its commit, so one commit carries many small
/// writes. If one of them fails, the batch is undone and each write runs again on its own.
/// The write-ahead log stays bounded: passive checkpoints drain it in the background, and once
/// it passes its limit the writer restarts it at the first moment no write is
/// waiting (at once past twice the limit), so the next commit writes it from its start and
/// SQLite trims the file back to the limit.
/// </summary>
sealed class WriteBatcher : IAsyncDisposable
{
    const int MaxBatch = 64;

    /// <summary>The log's size at which the writer restarts it; also the size SQLite trims it back to.</summary>
    public const long DefaultLogLimitBytes = 64L << 20;
    const int LogCheckMilliseconds = 50;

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
    readonly Task loop;

    public WriteBatcher(SqlDialect dialect, long logLimitBytes = DefaultLogLimitBytes)
    {
        this.dialect = dialect;
        this.logLimitBytes = logLimitBytes;
        loop = Task.Run(RunAsync);
    }

    public Task<T> Enqueue<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        var job = new Job<T>(work);
        if (queue.Writer.TryWrite(job)) Interlocked.Increment(ref waiting);
        else job.Fail(new ObjectDisposedException(nameof(WriteBatcher)));
        return job.Task;
    }

    // Writes in the queue (the channel of one reader does not count them).
    int waiting;

    async Task RunAsync()
    {
        DbConnection? c = null;
        var batch = new List<Job>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var job))
            {
                batch.Add(job);
                Interlocked.Decrement(ref waiting);
            }
            try
            {
                c ??= await OpenWriterAsync();
                if (!await TryTogetherAsync(c, batch))
                    // Something in the batch failed: each write gets a transaction of its own, so only it fails.
                    foreach (var job in batch) await AloneAsync(c, job);
                CheckpointSoon();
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
        // Checkpoints move to a connection of their own so that the writer does not stall on them.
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

    long lastLogCheck = Environment.TickCount64;

    /// <summary>The log's size when last looked at (0 for a database without one).</summary>
    public long LogBytes { get; private set; }

    /// <summary>How often the writer restarted the log.</summary>
    public int LogRestarts { get; private set; }

    async Task BoundLogAsync(DbConnection c)
    {
        if (dialect.LogFile is not { } file) return;
        var now = Environment.TickCount64;
        // Once the log is over its limit, every batch looks again until a restart has gone through.
        if (now - lastLogCheck < LogCheckMilliseconds && LogBytes <= logLimitBytes) return;
        lastLogCheck = now;
        LogBytes = File.Exists(file) ? new FileInfo(file).Length : 0;
        if (LogBytes <= logLimitBytes) return;
        // A quiet moment costs no one a wait; a log that only grows gets its restart regardless.
        if (Volatile.Read(ref waiting) > 0 && LogBytes <= 2 * logLimitBytes) return;
        try
        {
            await using var cmd = c.CreateCommand();
            // Waits (busy timeout) for readers of the old log to finish; writers are this connection.
            cmd.CommandText = "PRAGMA wal_checkpoint(RESTART);";
            await using var r = await cmd.ExecuteReaderAsync();
            if (await r.ReadAsync() && r.GetInt32(0) == 0) LogRestarts++;
        }
        catch (DbException)
        {
            // Readers held on past the busy timeout: the next check tries again.
        }
    }

    long lastCheckpoint = Environment.TickCount64;
    Task checkpoint = Task.CompletedTask;

    void CheckpointSoon()
    {
        var now = Environment.TickCount64;
        if (now - lastCheckpoint < 1000 || !checkpoint.IsCompleted) return;
        lastCheckpoint = now;
        checkpoint = Task.Run(async () =>
        {
            try
            {
                await using var c = await dialect.OpenAsync(CancellationToken.None);
                await using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                await cmd.ExecuteNonQueryAsync();
            }
            catch (DbException)
            {
                // The next one will try again; the log file only grows meanwhile.
            }
        });
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop;
        await checkpoint;
    }
}

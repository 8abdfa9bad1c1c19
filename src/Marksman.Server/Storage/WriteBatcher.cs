using System.Data.Common;
using System.Threading.Channels;

namespace Marksman.Server;

/// <summary>
/// SQLite's one writer, fed by a queue: the writes waiting at a moment run one after another in
/// a single transaction, each inside its own savepoint, and are answered after the commit.
/// One commit then carries many small writes, which is where SQLite spends its time.
/// </summary>
sealed class WriteBatcher : IAsyncDisposable
{
    const int MaxBatch = 64;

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
    readonly Task loop;

    public WriteBatcher(SqlDialect dialect)
    {
        this.dialect = dialect;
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
        var ok = new List<Job>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            ok.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var job)) batch.Add(job);
            try
            {
                if (c == null)
                {
                    c = await dialect.OpenAsync(CancellationToken.None);
                    CachedCommand.Enable(c);
                    // Checkpoints move to a connection of their own so that the writer does not stall on them.
                    await using var setup = c.CreateCommand();
                    setup.CommandText = "PRAGMA wal_autocheckpoint=0; PRAGMA cache_size=-131072;";
                    await setup.ExecuteNonQueryAsync();
                }
                await using var tx = dialect.BeginWrite(c);
                foreach (var job in batch)
                {
                    await tx.SaveAsync("job");
                    try
                    {
                        await job.RunAsync(c, tx);
                        await tx.ReleaseAsync("job");
                        ok.Add(job);
                    }
                    catch (Exception e)
                    {
                        await tx.RollbackAsync("job");
                        await tx.ReleaseAsync("job");
                        job.Fail(e);
                    }
                }
                await tx.CommitAsync();
                foreach (var job in ok) job.Complete();
                CheckpointSoon();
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

    long lastCheckpoint = Environment.TickCount64;
    Task checkpoint = Task.CompletedTask;

    void CheckpointSoon()
    {
        var now = Environment.TickCount64;
        if (now - lastCheckpoint < 500 || !checkpoint.IsCompleted) return;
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

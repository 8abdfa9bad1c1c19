using System.Data.Common;
using System.Threading.Channels;

namespace Marksman.Server;

/// <summary>
/// Copies SQLite's write-ahead log into the database on a connection of its own, a pass after
/// each burst of commits, so that the part of the log not yet copied stays small while writes
/// keep coming and the writer never has much left to copy when it restarts the log.
/// Only one checkpoint runs at a time: the writer takes the turn with <see cref="TryTakeTurn"/>,
/// and while it wants one no new pass starts.
/// </summary>
sealed class LogCheckpointer : IAsyncDisposable
{
    // Between passes: the commits of that time are copied together, and the disk gets a breath.
    const int PauseMilliseconds = 5;

    readonly SqlDialect dialect;
    readonly SemaphoreSlim turn = new(1, 1);
    readonly Channel<bool> commits = Channel.CreateBounded<bool>(
        new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    readonly Task loop;
    int wanted;

    public LogCheckpointer(SqlDialect dialect)
    {
        this.dialect = dialect;
        loop = Task.Run(RunAsync);
    }

    /// <summary>Tells the checkpointer that the log has new frames; never waits.</summary>
    public void Committed() => commits.Writer.TryWrite(true);

    /// <summary>
    /// True when no pass is running, and none starts until <see cref="GiveTurnBack"/>; false
    /// while one runs, and then the next pass waits for the caller's turn.
    /// </summary>
    public bool TryTakeTurn()
    {
        if (turn.Wait(0))
        {
            Volatile.Write(ref wanted, 0);
            return true;
        }
        Volatile.Write(ref wanted, 1);
        return false;
    }

    public void GiveTurnBack() => turn.Release();

    /// <summary>The caller no longer wants a turn (the log went back under its limit by itself, or it waits to retry).</summary>
    public void NoTurnWanted() => Volatile.Write(ref wanted, 0);


    async Task RunAsync()
    {
        DbConnection? c = null;
        while (await commits.Reader.WaitToReadAsync())
        {
            commits.Reader.TryRead(out _);
            if (Volatile.Read(ref wanted) == 0 && turn.Wait(0))
            {
                try
                {
                    c ??= await dialect.OpenAsync(CancellationToken.None);
                    await using var cmd = c.CreateCommand();
                    cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    await cmd.ExecuteNonQueryAsync();
                }
                catch (DbException)
                {
                    // The next commit brings another pass; the log only grows meanwhile.
                    if (c != null) await c.DisposeAsync();
                    c = null;
                }
                finally
                {
                    turn.Release();
                }
            }
            // Else it is the writer's turn; its next commit calls again.
            await Task.Delay(PauseMilliseconds);
        }
        if (c != null) await c.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        commits.Writer.TryComplete();
        await loop;
        turn.Dispose();
    }
}

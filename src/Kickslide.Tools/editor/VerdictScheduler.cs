using Engine;

namespace Kickslide.Editor;

/// <summary>
/// Keeps the verdict of the latest board: each request cancels the search of the one before and
/// starts a new one on the thread pool, and only the answer for the latest request is kept. The
/// main thread reads <see cref="Current"/> each frame; nothing here calls back into it.
/// </summary>
public sealed class VerdictScheduler : IDisposable
{
    private readonly IBoardVerdict _verdict;
    private readonly object _gate = new();
    private CancellationTokenSource? _running;
    private int _requested;
    private Verdict _current = Verdict.None;
    private int _answered;
    private Task _last = Task.CompletedTask;

    public VerdictScheduler(IBoardVerdict verdict) => _verdict = verdict;

    /// <summary>
    /// The verdict of the latest request; while it is being searched, its first answer if it gave
    /// one, else <see cref="Verdict.Working"/>.
    /// </summary>
    public Verdict Current
    {
        get
        {
            lock (_gate) return _answered == _requested ? _current : _partialTicket == _requested ? _partial! : Verdict.Working;
        }
    }

    private Verdict? _partial;
    private int _partialTicket;

    /// <summary>How long the latest answer took, from its request.</summary>
    public TimeSpan LastDuration { get; private set; }

    /// <summary>How long the latest request took to its first answer (its par, before the fair par), from the request.</summary>
    public TimeSpan FirstAnswerDuration { get; private set; }

    /// <summary>The search of the latest request (tests and tools wait on it).</summary>
    public Task Pending
    {
        get
        {
            lock (_gate) return _last;
        }
    }

    public void Request(EditorBoard board)
    {
        CancellationTokenSource cts;
        int ticket;
        lock (_gate)
        {
            _running?.Cancel();
            _running?.Dispose();
            _running = cts = new CancellationTokenSource();
            ticket = ++_requested;
        }
        var started = System.Diagnostics.Stopwatch.StartNew();
        var token = cts.Token;
        var task = Task.Run(() =>
        {
            Verdict answer;
            try
            {
                answer = _verdict.Judge(board, token, first =>
                {
                    lock (_gate)
                        if (ticket == _requested)
                        {
                            _partial = first;
                            _partialTicket = ticket;
                            FirstAnswerDuration = started.Elapsed;
                        }
                });
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e)
            {
                Log.Error($"The board search failed: {e.Message}");
                answer = Verdict.Unplayable("the search failed");
            }
            lock (_gate)
            {
                if (ticket != _requested) return;
                _current = answer;
                if (_partialTicket != ticket) FirstAnswerDuration = started.Elapsed;
                _answered = ticket;
                LastDuration = started.Elapsed;
            }
        }, token);
        lock (_gate) _last = task.ContinueWith(_ => { }, TaskScheduler.Default);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _running?.Cancel();
            _running?.Dispose();
            _running = null;
        }
    }
}

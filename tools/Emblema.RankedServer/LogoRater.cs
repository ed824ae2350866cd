namespace Emblema.RankedServer;

/// <summary>
/// Rates the logos from the latest answers every few seconds, in the background of each instance (the database lets
/// one of them at a time do it). A failure is logged and tried again at the next turn: the answers wait, counted once.
/// </summary>
public sealed class LogoRater(RankedStore store, TimeSpan interval, TextWriter errors) : BackgroundService
{
    private const int Batch = 2000;

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(interval);
        while (await timer.WaitForNextTickAsync(stopping))
        {
            try
            {
                // A full batch means more are waiting.
                while (await store.RateLogosAsync(Batch) == Batch && !stopping.IsCancellationRequested)
                {
                }
            }
            catch (Exception e) when (!stopping.IsCancellationRequested)
            {
                errors.WriteLine($"{DateTime.UtcNow:O} rating the logos: {e.Message}");
            }
        }
    }
}

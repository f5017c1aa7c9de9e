namespace Vantorin.Data;

/// <summary>
/// Writes encoded saves on a worker so the frame never waits for the disk. Only the newest save matters: one
/// handed in while another is being written replaces any that was still waiting. <see cref="Flush"/> waits until
/// everything handed in is on the disk.
/// </summary>
internal sealed class SaveWriter
{
    private readonly object gate = new();
    private (string Path, string Temp, byte[] Bytes, Action<string> Failed)? pending;
    private bool writing;

    /// <summary>The writer every save component shares, so a read of the file always follows the last write.</summary>
    public static SaveWriter Shared { get; } = new();

    /// <summary>
    /// Queues the bytes for the file and returns at once. <paramref name="failed"/> is called on the worker with
    /// the reason if the write fails.
    /// </summary>
    public void Submit(string path, string temp, byte[] bytes, Action<string> failed)
    {
        lock (gate)
        {
            pending = (path, temp, bytes, failed);
            if (writing)
            {
                return;
            }

            writing = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    /// <summary>Waits until nothing is waiting or being written.</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (writing)
            {
                Monitor.Wait(gate);
            }
        }
    }

    private void Drain()
    {
        while (true)
        {
            (string Path, string Temp, byte[] Bytes, Action<string> Failed) job;
            lock (gate)
            {
                if (pending is null)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                    return;
                }

                job = pending.Value;
                pending = null;
            }

            try
            {
                SaveFiles.Replace(job.Path, job.Temp, job.Bytes);
            }
            catch (Exception e)
            {
                job.Failed($"The game could not be saved to {job.Path}: {e.Message}");
            }
        }
    }
}

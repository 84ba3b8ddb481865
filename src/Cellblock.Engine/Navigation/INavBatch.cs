namespace Cellblock.Engine.Navigation;

/// <summary>One batch of independent items for <see cref="NavPlanWorkers"/>; worker 0 is the calling thread.</summary>
internal interface INavBatch
{
    void Begin(int worker);
    void Run(int worker, int item);
    void End(int worker);
}

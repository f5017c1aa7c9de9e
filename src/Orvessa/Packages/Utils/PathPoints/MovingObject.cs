using Hearth;

namespace Vantorin.Utils.PathPoints;

/// <summary>Whatever walks a path: it knows the controller that placed it and the point it heads for.</summary>
public abstract class MovingObject : Script
{
    public float speed = 3f;
    public PathController? controller;
    public Point? target;

    /// <summary>The walker's decision, once per physics step.</summary>
    public abstract void Move();

    protected override void FixedUpdate() => Move();

    /// <summary>Goes back to the controller that placed it, or leaves the world when it has none.</summary>
    protected void ReturnToController()
    {
        if (controller.IsAlive())
        {
            controller!.ReturnInPull(this);
            return;
        }

        var pool = Vantorin.Utils.Pool.ObjectPoolManager.Current;
        if (pool is not null && pool.Owns(GameObject))
        {
            pool.Release(GameObject);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}

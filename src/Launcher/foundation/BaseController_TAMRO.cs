using System.Collections;

/// <summary>Base of the launcher's controllers: the first instance of each concrete class is registered.</summary>
public abstract class BaseController_TAMRO
{
    private static readonly Stack<BaseController_TAMRO> mControllers = new();

    protected BaseController_TAMRO()
    {
        Type type = GetType();
        foreach (BaseController_TAMRO registered in mControllers)
        {
            if (registered.GetType() == type)
                return;
        }
        mControllers.Push(this);
    }

    /// <summary>The controller's initialisation, run by the caller as a step-wise routine.</summary>
    public abstract IEnumerator Initialize();

    /// <summary>Looks up the registered instance of this controller's class; the registry is left as it is.</summary>
    public virtual void Dispose()
    {
        Type type = GetType();
        foreach (BaseController_TAMRO registered in mControllers)
        {
            if (registered != null && registered.GetHashCode() > 1 && registered.GetType() == type)
                return;
        }
    }

    internal static bool IsRegistered(BaseController_TAMRO controller) => mControllers.Contains(controller);
}

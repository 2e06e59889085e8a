namespace Tessarine.Park;

/// <summary>Something the player opens by buying it: a path, its pool, a building.</summary>
public interface ILockable
{
    void Unlock();

    void Lock();
}

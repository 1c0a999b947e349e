namespace Exhibition.Stage;

/// <summary>Asked before every teleport of the local visitor.</summary>
public interface ITeleportGuard
{
    /// <summary>False while the visitor rides; a visitor waiting for a ride gives up his place and may go.</summary>
    bool AllowTeleport();
}

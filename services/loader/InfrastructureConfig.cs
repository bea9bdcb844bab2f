namespace Infrastructure;

/// <summary>Names the service layer's configuration asset: "Configs/InfrastructureConfig".</summary>
public sealed class InfrastructureConfig
{
    private InfrastructureConfig() { }
}

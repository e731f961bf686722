namespace Brellin.State;

/// <summary>
/// A detective as a byte field holds it (`challengedPlayer`, `controlledBy`): 0 for nobody.
/// The detective enums of both ends number VavAzu 0 and Riru 1, hence the offset of one.
/// </summary>
public static class DetectiveCode
{
    public const byte None = 0;
    public const byte VavAzu = 1;
    public const byte Riru = 2;

    /// <summary>The code of a detective by its enum value (VavAzu = 0, Riru = 1).</summary>
    public static byte Of(int detective) => detective == 0 ? VavAzu : Riru;
}

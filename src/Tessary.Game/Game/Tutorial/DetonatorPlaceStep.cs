namespace Tessary;

/// <summary>Teaches the detonator: dropped on the board, it sets off every bomb.</summary>
public class DetonatorPlaceStep : BaseBoosterPlaceStep<DetonatorBooster>;

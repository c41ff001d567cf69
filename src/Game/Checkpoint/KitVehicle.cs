namespace Game;

/// <summary>What the checkpoint mode's courses are driven with.</summary>
public enum KitVehicle { Car, Bike }

namespace Game;

// The game's shared vocabulary. Values are fixed: other builds and saved data may refer to them by number.

public enum eGAME_STATE
{
    GamePlay = 0, InitialDelay = 1, AttachingTool = 2, RemovingTool = 3, ChangeInVehicle = 4, Pause = 5,
    LevelComplete = 6, LevelFailed = 7, GameComplete = 8, Unloading = 9, PetrolRefill = 10, PopUp = 11,
    Instructions = 12, AnimalPurchase = 13, AnimalProductSelling = 14, AnimalPurchaseFinished = 15,
    WoodLoading = 16, WoodSelling = 17, ShopPage = 18, SeederSelect = 19,
}

public enum eTOOLTYPE
{
    None = 0, Plow = 1, Seeding = 2, Harvest_Wheat = 3, Harvest_Corn = 4,
    TractorTrailor_1 = 5, TractorTrailor_2 = 6, TractorTrailor_3 = 7, Truck_1 = 8,
}

public enum eVEHICLETYPES { None = 0, Tractor = 1, HarvestCombiner = 2, Truck = 3 }
public enum eCAMERA_MODE { FreeHand = 0, Static = 1 }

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
public enum eTRACTOR { Tractor_1 = 0, Tractor_2 = 1 }
public enum eHARVESTER { Harvester_1 = 0, Harvester_2 = 1 }
public enum eTRUCK { Truck_1 = 0, Truck_2 = 1 }
public enum eLandState { Normal = 0, Plowed = 1, Seeded = 2, Harvested = 3 }
public enum eCrop { None = 0, Corn = 1, Wheat = 2 }
public enum eCURRENTSCENE { Menu = 0, GamePlay = 1, VehicleSelection = 2, Level = 3 }
public enum eVEHICLECONTROLS { Buttons = 0, Steering = 1, Tilt = 2 }
public enum eGAMEPLAY_MODE { FreeMode = 0, Levels = 1 }
public enum eCAMERA_MODE { FreeHand = 0, Static = 1 }

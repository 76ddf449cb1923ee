using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// One place that lists the whole library: every model of every kit and every mesh, for a scene builder that
/// wants them all made up front, and for checks over the lot.
/// </summary>
public static class ContentLibrary
{
    /// <summary>Every kit model, grouped by kit.</summary>
    public static IEnumerable<(string Kit, KitModel Model)> Models
    {
        get
        {
            yield return ("Road", RoadKit.Asphalt);
            foreach (var m in new[] { CityKit.VergeLeft, CityKit.VergeRight, CityKit.StreetLamp }.Concat(CityKit.Shops))
            {
                yield return ("City", m);
            }

            foreach (var m in new[] { UrbanKit.VergeLeft, UrbanKit.VergeRight, UrbanKit.Wall, UrbanKit.SmallShop }.Concat(UrbanKit.Houses).Concat(UrbanKit.MarketStalls))
            {
                yield return ("Urban", m);
            }

            foreach (var m in new[] { CountryKit.VergeLeft, CountryKit.VergeRight, CountryKit.Fence, CountryKit.Hut }
                         .Concat(CountryKit.Fields).Concat(CountryKit.Bushes).Concat(CountryKit.Rocks))
            {
                yield return ("Country", m);
            }

            foreach (var m in new[]
                     {
                         StLouisKit.VergeLeft, StLouisKit.VergeRight, StLouisKit.RiverSideLeft, StLouisKit.RiverSideRight,
                         StLouisKit.RiverCrossing, StLouisKit.Bridge, StLouisKit.Palm, StLouisKit.Pirogue,
                     }.Concat(StLouisKit.Houses))
            {
                yield return ("StLouis", m);
            }

            foreach (var m in new[]
                     {
                         PropKit.Coin, PropKit.RepairKit, PropKit.PowerUpBox, PropKit.LetterTile, PropKit.OilPatch, PropKit.Barrier,
                         PropKit.Cone, PropKit.TrafficCar, PropKit.Cart, PropKit.BusShelter, PropKit.RepairGarage,
                     }.Concat(PropKit.ParkedCars))
            {
                yield return ("Props", m);
            }
        }
    }

    /// <summary>Every mesh of the library, kit models, building and tree sets and the bus included.</summary>
    public static IEnumerable<Mesh> Meshes
    {
        get
        {
            foreach (var (_, model) in Models)
            {
                foreach (var p in model.Parts)
                {
                    yield return p.Mesh;
                }
            }

            var city = CityKit.Buildings;
            foreach (var m in city.BaseMeshes.Concat(city.FloorMeshes).Concat(city.TopMeshes))
            {
                yield return m;
            }

            foreach (var m in CountryKit.Trees.Meshes.Concat(StLouisKit.Palms.Meshes))
            {
                yield return m;
                if (m.FarLevel != null)
                {
                    yield return m.FarLevel;
                }
            }

            yield return CityKit.SignBoardMesh;
            var bus = BusModel.Build();
            foreach (var p in bus.DrivingParts.Concat([bus.Wings, bus.Bubble, bus.BullBar, bus.RoofMagnet, bus.BoostFlames]))
            {
                yield return p.Mesh;
            }
        }
    }

    /// <summary>Makes every mesh and material now (textures of the kit materials included), so later frames only look them up.</summary>
    public static int Warm() => Meshes.Distinct().Count();
}

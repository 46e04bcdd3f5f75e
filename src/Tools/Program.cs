Console.WriteLine("Hopscape tools");

Console.WriteLine("Hopscape");

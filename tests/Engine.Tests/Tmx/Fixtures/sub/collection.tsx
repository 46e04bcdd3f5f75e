<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="collection" tilewidth="32" tileheight="64" tilecount="2" columns="0">
 <grid orientation="orthogonal" width="1" height="1"/>
 <tile id="0">
  <image width="32" height="32" source="../img_a.png"/>
 </tile>
 <tile id="3" type="tall">
  <properties>
   <property name="height" type="int" value="2"/>
  </properties>
  <image width="32" height="64" source="../img_b.png"/>
 </tile>
</tileset>

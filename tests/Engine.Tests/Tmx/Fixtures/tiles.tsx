<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="tiles" tilewidth="32" tileheight="32" tilecount="8" columns="4">
 <image source="tiles.png" width="128" height="64"/>
 <tile id="1" type="ground">
  <properties>
   <property name="solid" type="bool" value="true"/>
   <property name="Kind" value="grass"/>
  </properties>
 </tile>
</tileset>

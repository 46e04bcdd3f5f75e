<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.10" tiledversion="1.10.2" name="world2" tilewidth="32" tileheight="32" spacing="2" margin="1" tilecount="32" columns="8">
 <image source="world2.png" width="272" height="136"/>
 <tile id="0">
  <properties>
   <property name="kind" value="ground_top_left"/>
  </properties>
 </tile>
 <tile id="1">
  <properties>
   <property name="kind" value="ground_top"/>
  </properties>
 </tile>
 <tile id="2">
  <properties>
   <property name="kind" value="ground_top_right"/>
  </properties>
 </tile>
 <tile id="3">
  <properties>
   <property name="kind" value="ground_left"/>
  </properties>
 </tile>
 <tile id="4">
  <properties>
   <property name="kind" value="ground_inner"/>
  </properties>
 </tile>
 <tile id="5">
  <properties>
   <property name="kind" value="ground_right"/>
  </properties>
 </tile>
 <tile id="6">
  <properties>
   <property name="kind" value="ground_bottom_left"/>
  </properties>
 </tile>
 <tile id="7">
  <properties>
   <property name="kind" value="ground_bottom"/>
  </properties>
 </tile>
 <tile id="8">
  <properties>
   <property name="kind" value="ground_bottom_right"/>
  </properties>
 </tile>
 <tile id="9">
  <properties>
   <property name="kind" value="ground_single"/>
  </properties>
 </tile>
 <tile id="10">
  <properties>
   <property name="kind" value="brick"/>
  </properties>
 </tile>
 <tile id="11">
  <properties>
   <property name="kind" value="block"/>
  </properties>
 </tile>
 <tile id="12">
  <properties>
   <property name="kind" value="pipe_top_left"/>
  </properties>
 </tile>
 <tile id="13">
  <properties>
   <property name="kind" value="pipe_top_right"/>
  </properties>
 </tile>
 <tile id="14">
  <properties>
   <property name="kind" value="pipe_body_left"/>
  </properties>
 </tile>
 <tile id="15">
  <properties>
   <property name="kind" value="pipe_body_right"/>
  </properties>
 </tile>
 <tile id="16">
  <properties>
   <property name="kind" value="pipe_entry_left"/>
  </properties>
 </tile>
 <tile id="17">
  <properties>
   <property name="kind" value="pipe_entry_right"/>
  </properties>
 </tile>
 <tile id="18">
  <properties>
   <property name="kind" value="pipe_exit_left"/>
  </properties>
 </tile>
 <tile id="19">
  <properties>
   <property name="kind" value="pipe_exit_right"/>
  </properties>
 </tile>
 <tile id="20">
  <properties>
   <property name="kind" value="bush_left"/>
  </properties>
 </tile>
 <tile id="21">
  <properties>
   <property name="kind" value="bush_middle"/>
  </properties>
 </tile>
 <tile id="22">
  <properties>
   <property name="kind" value="bush_right"/>
  </properties>
 </tile>
 <tile id="23">
  <properties>
   <property name="kind" value="flower"/>
  </properties>
 </tile>
 <tile id="24">
  <properties>
   <property name="kind" value="fence"/>
  </properties>
 </tile>
 <tile id="25">
  <properties>
   <property name="kind" value="cloud_left"/>
  </properties>
 </tile>
 <tile id="26">
  <properties>
   <property name="kind" value="cloud_middle"/>
  </properties>
 </tile>
 <tile id="27">
  <properties>
   <property name="kind" value="cloud_right"/>
  </properties>
 </tile>
 <tile id="28">
  <properties>
   <property name="kind" value="sign"/>
  </properties>
 </tile>
 <tile id="29">
  <properties>
   <property name="kind" value="plant"/>
  </properties>
 </tile>
 <tile id="30">
  <properties>
   <property name="kind" value="liquid_top"/>
  </properties>
 </tile>
 <tile id="31">
  <properties>
   <property name="kind" value="liquid"/>
  </properties>
 </tile>
</tileset>
